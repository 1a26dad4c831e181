/*
 * Checks which posts a HeadlessPlatform sends, using loopback receivers as the far end, and that
 * its test-build flag matches how the engine was built. PostAndWait turns the callback-based post
 * into a plain return value for the sending tests.
 */
using System.Diagnostics;
using System.Reflection;
using Convoy.Engine.Platform;
using Convoy.Testing;

namespace Convoy.Engine.Tests.Platform;

public sealed class HeadlessPlatformTests
{
    /// <summary>
    /// The order matters: the post has to finish before the main-thread queue is drained, and the
    /// response is read only after both.
    /// </summary>
    private static WebResponse PostAndWait(HeadlessPlatform platform, string url)
    {
        WebResponse? response = null;
        platform.Post(new WebRequest(url, "{}", TimeoutSeconds: 5f), r => response = r);
        platform.WaitForPosts();
        platform.DrainMainThread();
        Assert.NotNull(response);
        return response;
    }

    [Fact]
    public void APostWithNoConfiguredAddressIsNotSent()
    {
        using var receiver = new LoopbackReceiver();
        var platform = new HeadlessPlatform();

        var response = PostAndWait(platform, receiver.BaseAddress + "v6/analytics/session");

        Assert.False(response.Success);
        Assert.Contains("no post address", response.Error, StringComparison.Ordinal);
        Assert.Null(receiver.Next(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void OnlyPostsUnderTheConfiguredAddressGoOut()
    {
        using var receiver = new LoopbackReceiver();
        using var other = new LoopbackReceiver();
        var platform = new HeadlessPlatform();
        // The allowed address ends inside a path segment, so "v6/..." matches as a prefix, while
        // the other receiver's base address does not.
        platform.AllowPostsTo(receiver.BaseAddress + "v");

        Assert.True(PostAndWait(platform, receiver.BaseAddress + "v6/analytics/session").Success);
        Assert.False(PostAndWait(platform, other.BaseAddress + "v6/analytics/session").Success);

        Assert.Equal("/v6/analytics/session", receiver.Next(TimeSpan.FromSeconds(5))?.Path);
        Assert.Null(other.Next(TimeSpan.FromMilliseconds(300)));
        Assert.Equal(0, platform.PostsInFlight);
    }

    [Fact]
    public void OnlyADebugBuildIsATestBuild()
    {
        // The expectation is read from the engine assembly, so the test holds in either
        // configuration; a missing attribute counts as not debug.
        var debuggable = typeof(BuildInfo).Assembly.GetCustomAttribute<DebuggableAttribute>();
        var debugBuild = debuggable?.IsJITOptimizerDisabled ?? false;

        Assert.Equal(debugBuild, BuildInfo.IsDebugBuild);
        Assert.Equal(debugBuild, new HeadlessPlatform().IsTestBuild);
    }
}
