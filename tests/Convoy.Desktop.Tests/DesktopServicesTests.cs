/*
 * Two desktop services are tested without a window or a browser. The URL cases replace the
 * platform's Launch delegate with a recorder, so what would have been started can be inspected.
 * The shake case advances a CameraShake in sixtieths of a second until it reports rest.
 */
using System.Diagnostics;
using System.Numerics;
using Convoy.Desktop.Input;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;

namespace Convoy.Desktop.Tests;

public sealed class DesktopServicesTests
{
    [Theory]
    [InlineData("https://example.com/privacy?a=1&b=2", true)]
    [InlineData("http://example.com/a b;rm -rf ~", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    public void OpenUrlHandsOnlyWebAddressesToTheOpenerAsOneArgument(string url, bool opened)
    {
        var starts = new List<ProcessStartInfo>();
        using var platform = new DesktopPlatform
        {
            Launch = s =>
            {
                starts.Add(s);
                // Returning true reports a successful launch, so OpenUrl can return true for a web
                // address.
                return true;
            },
        };

        Assert.Equal(opened, platform.OpenUrl(url));
        if (!opened)
        {
            Assert.Empty(starts);
            return;
        }

        var start = Assert.Single(starts);
        Assert.False(start.UseShellExecute);
        // The whole address is one list entry, so the space and semicolon in the second case do
        // not split it into further arguments.
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal(new[] { url }, platform.OpenedUrls);
    }

    [Fact]
    public void CameraShakeIsShortSmallAndEndsAtRest()
    {
        var shake = new CameraShake();
        shake.Kick();
        var biggest = 0f;
        var steps = 0;
        while (shake.IsShaking)
        {
            shake.Advance(1f / 60f);
            biggest = MathF.Max(biggest, shake.Offset.Length());
            steps++;
        }

        // One more step after the end shows that the offset stays at zero.
        shake.Advance(1f / 60f);
        // At a sixtieth each, 5 to 15 steps are about 0.08 to 0.25 seconds.
        Assert.InRange(steps, 5, 15);
        Assert.InRange(biggest, 0.005f, CameraShake.Amplitude * 1.5f);
        Assert.Equal(Vector3.Zero, shake.Offset);
    }
}
