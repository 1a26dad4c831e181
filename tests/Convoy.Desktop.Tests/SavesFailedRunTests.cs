using Convoy.Engine.Storage;

namespace Convoy.Desktop.Tests;

/// <summary>A data folder that takes no writes in play (a full disk): the run says so and does not end as if all were well.</summary>
public sealed class SavesFailedRunTests
{
    [Fact]
    public void A_headless_run_whose_saves_fail_ends_with_its_own_exit_code_and_leaves_nothing_half_written()
    {
        var dir = Directory.CreateTempSubdirectory("convoy-full-");
        var errors = new StringWriter();
        var before = Console.Error;
        try
        {
            Assert.Equal(0, ConvoyProgram.Run(["--headless", "--frames", "30", "--seed", "1", "--data-dir", dir.FullName]));
            var stored = Directory.GetFiles(dir.FullName).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

            Console.SetError(errors);
            AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
            var code = ConvoyProgram.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir.FullName]);

            Assert.Equal(ConvoyProgram.SavesFailed, code);
            Assert.Contains("No space left on device", errors.ToString(), StringComparison.Ordinal);
            Assert.Equal(stored, Directory.GetFiles(dir.FullName).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
            Console.SetError(before);
            dir.Delete(recursive: true);
        }
    }
}
