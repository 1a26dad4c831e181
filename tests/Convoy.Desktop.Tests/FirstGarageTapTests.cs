namespace Convoy.Desktop.Tests;

/// <summary>
/// A window's frames are longer than the headless sixtieth, so the banner's load can end in the garage's
/// first frames, just as a finger presses ADD, and raise the whole garage under it before the release.
/// </summary>
public sealed class FirstGarageTapTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("convoy-first-tap-");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("0.03")] // the banner arrives between the press and the release of the tap
    [InlineData("0.0166667")]
    public void A_tap_on_add_at_the_first_garage_frame_places_the_cube_at_a_window_s_frame_times(string frameTime)
    {
        var script = Path.Combine(root.FullName, "first.script");
        File.WriteAllText(script, $"seed 1\nscreen 540 960\ndt {frameTime}\nuntil GO 30\ntap Add\nframes 10\n");
        var folder = Path.Combine(root.FullName, "data");

        var code = ConvoyProgram.Run(["--headless", "--script", script, "--data-dir", folder]);

        Assert.Equal(0, code);
        Assert.Equal("[2,3]", File.ReadAllText(Path.Combine(folder, "genCubeType")));
    }
}
