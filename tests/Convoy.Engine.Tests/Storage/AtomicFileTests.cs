/*
 * Checks that a file is replaced whole or not at all, and that a damaged file is copied aside and
 * reported. Tests work on real files in a temporary folder of their own. The BeforeReplace hook
 * simulates a crash at the point where the temporary file exists but has not yet taken the real
 * name, and a LogBuffer collects the errors that quarantine logs.
 */
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_utf8_without_a_byte_order_mark_creating_the_folder_and_leaving_no_temporary_file()
    {
        var path = Path.Join(folder.Path, "deep", "er", "file");

        // The first text is 5 bytes and the second 2, so the exact comparison below also shows
        // that nothing of the longer content remains.
        AtomicFile.WriteAllText(path, "é[1]");
        AtomicFile.WriteAllText(path, "ü");

        Assert.Equal(new byte[] { 0xC3, 0xBC }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "file" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failure_before_the_rename_keeps_the_old_file_and_removes_the_temporary_one()
    {
        var path = folder.File("data");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.BeforeReplace = _ => throw new IOException("simulated crash");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        }
        finally
        {
            // The hook is static: left in place, it could make later writes fail too.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "data" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Quarantine_copies_the_bytes_beside_the_file_under_the_next_number_keeping_older_copies_and_logs_one_error()
    {
        var path = folder.File("CubeType");
        // The plain .corrupt name is already taken, which pushes the new copy on to .corrupt.2.
        File.WriteAllText(path + ".corrupt", "older damage");
        File.WriteAllBytes(path, [1, 2, 3]);
        using var logs = new LogBuffer();

        Assert.True(AtomicFile.QuarantineCorrupt(path, "not valid JSON"));

        Assert.Equal("older damage", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path + ".corrupt.2"));
        // Quarantine copies and does not move, so the damaged file is still in its place.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        var error = Assert.Single(logs.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(path + ".corrupt.2", error, StringComparison.Ordinal);
        Assert.Contains("not valid JSON", error, StringComparison.Ordinal);

        // The same damage met again is already kept; other damage takes the next number.
        Assert.True(AtomicFile.QuarantineCorrupt(path, "not valid JSON"));
        // Bytes 1, 2, 3 are already kept as .corrupt.2, so the repeat added nothing; the byte 4
        // matches no copy and becomes .corrupt.3. With the file itself that makes 4 files.
        File.WriteAllBytes(path, [4]);
        Assert.True(AtomicFile.QuarantineCorrupt(path, "not valid JSON"));
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path + ".corrupt.3"));
        Assert.Equal(4, Directory.GetFiles(folder.Path).Length);
    }

    [Fact]
    public void Quarantine_of_a_file_that_cannot_be_copied_still_reports_the_damage()
    {
        var path = folder.File("gone");
        using var logs = new LogBuffer();

        // The file was never created, so there is nothing to copy: the result is false, but the
        // error is logged all the same.
        Assert.False(AtomicFile.QuarantineCorrupt(path, "truncated"));

        var error = Assert.Single(logs.Errors);
        Assert.Contains("truncated", error, StringComparison.Ordinal);
    }
}
