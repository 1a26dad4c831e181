/*
 * Runs the program twice on one folder: once normally to create the files, then with each
 * replacement of a file made to throw as on a full disk. The second run must return its own exit
 * code, log the error once, and leave the folder byte for byte as the first run left it.
 */
using Convoy.Engine.Storage;

namespace Convoy.Desktop.Tests;

/// <summary>A data folder that takes no writes in play (a full disk): the run says so and does not end as if all were well.</summary>
public sealed class SavesFailedRunTests
{
    [Fact]
    public void A_headless_run_whose_saves_fail_ends_with_its_own_exit_code_and_leaves_nothing_half_written()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-full-");
        try
        {
            Assert.Equal(0, ConvoyProgram.Run(["--headless", "--frames", "30", "--seed", "1", "--data-dir", dir.FullName]));
            var stored = Directory.GetFiles(dir.FullName).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

            AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
            using var logs = new LogBuffer();
            var code = ConvoyProgram.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir.FullName]);

            Assert.Equal(ConvoyProgram.SavesFailed, code);
            Assert.Single(logs.Errors, e => e.Contains("No space left on device", StringComparison.Ordinal));
            Assert.Equal(stored, Directory.GetFiles(dir.FullName).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
        }
        finally
        {
            // The hook is static, so leaving it set would make saves fail in later tests of the
            // same process.
            AtomicFile.BeforeReplace = null;
            dir.Delete(recursive: true);
        }
    }
}
