/*
 * Checks the menu recipe in the README by running it, not by reading it. The test takes the one
 * README line that writes the desktop entry, lays out a game folder with a small shell script in
 * place of the program, and runs the line there through sh. It then checks the paths in the entry
 * and, where the desktop tools are installed, validates the entry and launches it. Everything
 * happens under one temporary folder per test, which Dispose deletes.
 */
using System.Diagnostics;

namespace Convoy.Desktop.Tests;

/// <summary>The player's README tells how to put the game in a Linux desktop's menu; the entry it makes must start the game.</summary>
public sealed class MenuEntryTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("convoy-menu-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void The_readmes_menu_entry_recipe_starts_the_program_from_a_folder_with_spaces_and_accents()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Single makes the test fail if the README has no such line or more than one, so the
        // recipe must stay a one-line command.
        var recipe = File.ReadLines(Path.Combine(PackagingTests.Root, "packaging", "README.txt"))
            .Select(l => l.Trim())
            .Single(l => l.Contains("~/.local/share/applications/convoy.desktop", StringComparison.Ordinal));
        var folder = Path.Combine(root.FullName, "My Games", "Convoy é");
        Directory.CreateDirectory(folder);
        foreach (var file in (string[])["convoy.desktop", "convoy.png"])
        {
            File.Copy(Path.Combine(PackagingTests.Root, "packaging", "linux", file), Path.Combine(folder, file));
        }

        // A stand-in program that says it was started.
        var marker = Path.Combine(root.FullName, "started");
        var program = Path.Combine(folder, "Convoy.Desktop");
        File.WriteAllText(program, $"#!/bin/sh\necho started > '{marker}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The shell expands ~ from HOME, so the entry lands here and not in the real user's menu.
        // The folder is not created beforehand, so the recipe has to make the missing directories
        // itself.
        var home = Path.Combine(root.FullName, "home");
        Assert.Equal(0, Run("sh", folder, home, "-c", recipe).ExitCode);
        var entryPath = Path.Combine(home, ".local", "share", "applications", "convoy.desktop");
        var entry = File.ReadAllLines(entryPath);

        Assert.Contains($"Exec=\"{program}\"", entry);
        Assert.Contains($"Icon={Path.Combine(folder, "convoy.png")}", entry);
        if (Found("desktop-file-validate"))
        {
            var (code, output) = Run("desktop-file-validate", folder, home, entryPath);
            Assert.True(code == 0, output);
        }

        if (Found("gio"))
        {
            var (code, output) = Run("gio", folder, home, "launch", entryPath);
            Assert.True(code == 0, output);
            // The launcher can return before the program has run, so the marker is polled for up
            // to 100 × 50 ms = 5 seconds.
            for (var i = 0; i < 100 && !File.Exists(marker); i++)
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(marker), "the entry did not start the program");
        }
    }

    private static bool Found(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static (int ExitCode, string Output) Run(string tool, string folder, string home, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["HOME"] = home;
        // WorkingDirectory does not update the inherited PWD variable, so it is set to match for a
        // shell that reads it.
        start.Environment["PWD"] = folder;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the tool runs; a tool that filled an unread pipe would
        // block and WaitForExit would not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
