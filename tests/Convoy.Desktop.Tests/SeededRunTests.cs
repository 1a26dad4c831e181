/*
 * Plays one seeded three-level bot game twice in this process and demands the same file names with
 * the same text. Play gives each run a fresh temporary folder and reads its files into memory
 * before deleting it, so the test compares dictionaries.
 */
using System.Text.Json.Nodes;

namespace Convoy.Desktop.Tests;

/// <summary>The same seed repeats a whole headless game, the kit's simulated advertisements and their revenues included.</summary>
public sealed class SeededRunTests
{
    [Fact]
    public void Two_seeded_bot_runs_store_the_same_files()
    {
        var first = Play();
        var second = Play();

        // Names are compared first, so the lookups in second below cannot miss a key.
        Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
        // Makes sure a revenue was stored at all; otherwise equal files would prove nothing about
        // it.
        Assert.Contains("REVIVEV_REVENUE1", first["prefs.json"], StringComparison.Ordinal);
        foreach (var (name, text) in first)
        {
            Assert.True(text == second[name], $"{name} differs:\n{text}\n{second[name]}");
        }
    }

    /// <summary>Every file a three-level run leaves, the wall-clock first-start stamp left out.</summary>
    private static Dictionary<string, string> Play()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-seeded-");
        try
        {
            var code = ConvoyProgram.Run(["--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", dir.FullName]);
            Assert.Equal(0, code);
            var files = dir.GetFiles().ToDictionary(f => f.Name, f => File.ReadAllText(f.FullName));
            var prefs = JsonNode.Parse(files["prefs.json"])!.AsObject();
            // The stamp may be absent, but prefs.json must have an "int" object or this line
            // throws.
            prefs["int"]!.AsObject().Remove("TIMESTAMP1");
            files["prefs.json"] = prefs.ToJsonString();
            return files;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
