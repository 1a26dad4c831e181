/*
 * Checks how QVConfig gets its values: from the shipped resource, and from JSON text laid over an
 * existing object by Apply. Apply changes the fields the text names, accepts comments and trailing
 * commas, and refuses bad text as a whole with a QVConfigException. Most tests call it directly on
 * a new object; the store page test starts the whole kit to follow one value through to the
 * service the game reads.
 */
using System.Text.Json;
using Convoy.Engine.Content;

namespace Convoy.Kit.Tests;

public sealed class ConfigTests
{
    [Fact]
    public void TheShippedFileHoldsEveryFieldWithTheShippedValues()
    {
        var resources = new ResourceRegistry();
        var text = resources.Load<TextAsset>(QVConfig.ResourceName)!.Text;
        using var doc = JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();

        // Both sides are sorted the same way, so order in the file does not matter. A field added
        // to the class but not to the file, or the reverse, fails here.
        Assert.Equal(QVConfig.FieldNames.OrderBy(n => n, StringComparer.Ordinal), names.OrderBy(n => n, StringComparer.Ordinal));
        var config = KitBootstrap.LoadConfig(resources, new KitOptions());
        Assert.Equal(["Lvl2After2", "Lvl3After1ResetStartAfter2"], config.ABSamples);
        Assert.Equal("", config.publisherApiBase);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.All([config.AndroidInterstitial, config.AndroidRewarded, config.AndroidBanner, config.storeUrl, config.privacyUrl, config.adPlatform], v => Assert.NotEmpty(v));
    }

    [Fact]
    public void AConfigFileReplacesOnlyTheFieldsItNames()
    {
        // The text does not mention gameQvId, so its preset value must survive; a version that
        // reset unnamed fields to their defaults would lose "kept".
        var config = new QVConfig { gameQvId = "kept" };
        config.Apply("""{"publisherApiBase":"http://127.0.0.1:9/v","ABSamples":["X"],"InterstitialInterval":3.5,"activeLogs":2,"ABVersion":4}""", "test.json");

        Assert.Equal("kept", config.gameQvId);
        Assert.Equal("http://127.0.0.1:9/v", config.publisherApiBase);
        Assert.Equal(["X"], config.ABSamples);
        Assert.Equal(3.5f, config.InterstitialInterval);
        Assert.Equal(KitLogs.Requests, config.activeLogs);
        Assert.Equal(4u, config.ABVersion);
    }

    [Fact]
    public void AConfigFileMayHoldCommentsAndTrailingCommas()
    {
        var config = new QVConfig();
        // The text has a line comment, a block comment, and trailing commas both in the array and
        // after the last field.
        config.Apply("""
            {
              // the tester's own server
              "publisherApiBase": "http://127.0.0.1:9/v", /* and its samples */
              "ABSamples": ["X",],
            }
            """, "test.json");

        Assert.Equal("http://127.0.0.1:9/v", config.publisherApiBase);
        Assert.Equal(["X"], config.ABSamples);
    }

    [Fact]
    public void TheConfiguredStorePageIsWhatTheGameIsGiven()
    {
        using var kit = new Support.KitFixture().Start(new { storeUrl = "https://example.com/convoy/store" });

        Assert.Equal("https://example.com/convoy/store", kit.World.Services.Get<Convoy.Contracts.IAppLinks>()?.StoreUrl);
    }

    /// <summary>
    /// The rows cover wrong types, null, a negative unsigned number, flags out of range, an unknown
    /// name and unpaired surrogate escapes. The last two have no field to blame, being cut-off text
    /// and a root that is not an object, so Field is null there.
    /// </summary>
    [Theory]
    [InlineData("""{"UseBanners":"yes"}""", "UseBanners")]
    [InlineData("""{"ABSamples":["a",1]}""", "ABSamples")]
    [InlineData("""{"ABSamples":"a"}""", "ABSamples")]
    [InlineData("""{"ABSamples":null}""", "ABSamples")]
    [InlineData("""{"ABVersion":-1}""", "ABVersion")]
    [InlineData("""{"InterstitialInterval":"20"}""", "InterstitialInterval")]
    [InlineData("""{"activeLogs":9}""", "activeLogs")]
    [InlineData("""{"gameQvId":"ok","publisherApiBas":""}""", "publisherApiBas")]
    [InlineData("""{"gameQvId":"\ud800"}""", "gameQvId")]
    [InlineData("""{"UseBanners":"\udc00"}""", "UseBanners")]
    [InlineData("""{"ABSamples":["a\ud800"]}""", "ABSamples")]
    [InlineData("""{"gameQvId":"a",""", null)]
    [InlineData("""["gameQvId"]""", null)]
    public void ABadFieldOrTextIsRefusedNamingFileAndFieldAndChangesNothing(string json, string? field)
    {
        var config = new QVConfig();
        var e = Assert.Throws<QVConfigException>(() => config.Apply(json, "mine.json"));

        Assert.Equal(field, e.Field);
        Assert.StartsWith("mine.json", e.Message, StringComparison.Ordinal);
        if (field is not null)
        {
            Assert.Contains($"\"{field}\"", e.Message, StringComparison.Ordinal);
        }

        // Nothing may be applied before the whole text has passed. In the row with
        // "publisherApiBas" the first field is valid, yet gameQvId must still be empty after the
        // second one is refused.
        Assert.Equal("", config.gameQvId);
        Assert.True(config.UseBanners);
    }
}
