/*
 * Checks what SaveGame does when a load or a write goes wrong: missing files, damaged content, a
 * full set of corrupt copies, interrupted renames and an unusable folder. These saves are
 * synchronous, so each test arranges files in a TempFolder, calls a load or save, and reads the
 * folder straight afterwards. LogBuffer collects what was logged meanwhile, as such failures are
 * reported there instead of being thrown. LoadBoth runs one kind of load twice, first with a
 * default and then without, and the order matters because the first load may replace the file.
 */
using System.Text;
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

public sealed class SaveGameFailureTests : IDisposable
{
    /// <summary>
    /// Kept as shared instances so that a test can check for the very array passed in, not just an
    /// equal one.
    /// </summary>
    private static readonly bool[] DefaultFlags = [true, true, false];
    private static readonly int[] DefaultInts = [4, 5];
    private static readonly float[] DefaultFloats = [0.5f, 2f];

    private readonly TempFolder folder = new();
    private readonly SaveGame saves;

    public SaveGameFailureTests()
    {
        // Not in background mode: when Save returns, the write has either landed or failed.
        saves = new SaveGame(folder.Path);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Loads <paramref name="id"/> as <paramref name="kind"/>, once with a default and once without.</summary>
    private (object? WithDefault, object? WithoutDefault, object ExpectedDefault) LoadBoth(string kind, string id) => kind switch
    {
        "bools" => (saves.LoadBoolArray(id, DefaultFlags), saves.LoadBoolArray(id), DefaultFlags),
        "ints" => (saves.LoadIntArray(id, DefaultInts), saves.LoadIntArray(id), DefaultInts),
        "floats" => (saves.LoadFloatArray(id, DefaultFloats), saves.LoadFloatArray(id), DefaultFloats),
        "int" => (saves.LoadInt(id, 9), saves.LoadInt(id), 9),
        "float" => (saves.LoadFloat(id, 1.5f), saves.LoadFloat(id), 1.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("bools", "[true,true,false]")]
    [InlineData("ints", "[4,5]")]
    [InlineData("floats", "[0.5,2.0]")]
    [InlineData("int", "9")]
    [InlineData("float", "1.5")]
    public void A_missing_file_gives_the_default_with_a_warning_naming_the_identifier_and_the_default(string kind, string defaultText)
    {
        using var logs = new LogBuffer();

        // Both loads find the file missing, because the first one does not write its default. That
        // gives the two warnings counted below.
        var (withDefault, withoutDefault, expected) = LoadBoth(kind, "genCubeLevel");

        Assert.Equal(expected, withDefault);
        if (expected is Array)
        {
            // The caller's own array comes back, as a merge passes its current array as the default.
            Assert.Same(expected, withDefault);
        }

        Assert.Null(withoutDefault);
        Assert.Equal(2, logs.Warnings.Count());
        Assert.All(logs.Warnings, w => Assert.Contains("'genCubeLevel'", w, StringComparison.Ordinal));
        // The default is shown in the form it would have in a file, so 2f appears as 2.0.
        Assert.Contains(logs.Warnings, w => w.Contains(defaultText, StringComparison.Ordinal));
        Assert.Contains(logs.Warnings, w => w.Contains("no value", StringComparison.Ordinal));
        Assert.Empty(logs.Errors);
        // A missing file stays missing; only damaged content is replaced by the default on disk.
        Assert.False(saves.Exists("genCubeLevel"));
    }

    /// <summary>
    /// Each row pairs a kind of load with content it must refuse. Valid JSON is not enough:
    /// 3000000000 is above the int limit of 2147483647, 1e39 is above the float limit of about
    /// 3.4e38, [1,0] holds numbers where flags belong, and "[1,2]" in quotes is a string, not an
    /// array.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContent => new()
    {
        { "bools", "not json"u8.ToArray() },
        { "bools", "{\"a\":1}"u8.ToArray() },
        { "ints", "[1,2"u8.ToArray() },
        { "ints", "[\"x\"]"u8.ToArray() },
        { "ints", "\"[1,2]\""u8.ToArray() },
        { "bools", "[true,null]"u8.ToArray() },
        { "bools", "[1,0]"u8.ToArray() },
        { "ints", "[1.5e10]"u8.ToArray() },
        { "ints", "[3000000000]"u8.ToArray() },
        { "ints", "[1,2]]"u8.ToArray() },
        { "ints", "[[1],[2]]"u8.ToArray() },
        { "floats", "[1e39]"u8.ToArray() },
        { "floats", "[NaN]"u8.ToArray() },
        { "floats", "[0.4,1.0,25.0,]"u8.ToArray() },
        { "int", "[7]"u8.ToArray() },
        { "int", "true"u8.ToArray() },
        { "float", "\"0.5\""u8.ToArray() },
        { "ints", new byte[] { (byte)'[', 0xFF, 0xFE, (byte)']' } },
        { "bools", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'[', (byte)'t' } },
        { "ints", new byte[] { (byte)'[', (byte)'"', 0xC3, (byte)'"', (byte)']' } },
        { "floats", new byte[] { (byte)'[', (byte)'1', (byte)']', 0xED, 0xA0, 0x80 } },
        { "ints", "[\"\\ud800\"]"u8.ToArray() },
        // Nothing to read is damage as well: no write leaves an empty file or writes null.
        { "bools", ""u8.ToArray() },
        { "ints", "   "u8.ToArray() },
        { "floats", "\r\n\t "u8.ToArray() },
        { "int", new byte[] { 0xEF, 0xBB, 0xBF } },
        { "float", "null"u8.ToArray() },
        { "bools", " null\n"u8.ToArray() },
        { "int", "{\"\\udc00\":1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void Damaged_content_is_kept_as_corrupt_reported_once_and_replaced_by_the_default(string kind, byte[] content)
    {
        var path = folder.File("CubeType");
        File.WriteAllBytes(path, content);
        using var logs = new LogBuffer();

        // Tuple elements are evaluated from left to right, so the load with the default meets the
        // damage and puts the default in its place. The second load then reads a good file, which
        // is why just one error is expected.
        var (withDefault, _, expected) = LoadBoth(kind, "CubeType");

        Assert.Equal(expected, withDefault);
        // Compared as bytes, since some rows are not valid text and would not survive being read
        // as a string.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        var error = Assert.Single(logs.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(path + ".corrupt", error, StringComparison.Ordinal);

        // The default took the damaged file's place, so the next start reads it without a word.
        using var later = new LogBuffer();
        Assert.Equal(expected, LoadBoth(kind, "CubeType").WithoutDefault);
        Assert.Empty(later.Errors);
        Assert.Empty(later.Warnings);
        // The replaced file and its corrupt copy. A leftover temporary file or a second copy would
        // make it three.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void Damaged_content_read_without_a_default_is_kept_as_corrupt_and_removed(string kind, byte[] content)
    {
        var path = folder.File("CubeType");
        File.WriteAllBytes(path, content);
        using var logs = new LogBuffer();

        // LoadBoth cannot serve here: its first load passes a default, which would repair the file
        // before the load without one. The cast on the first arm gives the switch a common type
        // for arrays and numbers.
        var withoutDefault = kind switch
        {
            "bools" => (object?)saves.LoadBoolArray("CubeType"),
            "ints" => saves.LoadIntArray("CubeType"),
            "floats" => saves.LoadFloatArray("CubeType"),
            "int" => saves.LoadInt("CubeType"),
            _ => saves.LoadFloat("CubeType"),
        };

        Assert.Null(withoutDefault);
        Assert.Single(logs.Errors);
        // There is no default to put in its place, so the file is moved out of the way and the
        // next load finds it missing.
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void Later_damage_is_kept_under_the_next_number_and_every_copy_outlives_the_save_that_replaces_the_file()
    {
        var path = folder.File("cubeLvl");
        File.WriteAllText(path, "[1,");
        Assert.Null(saves.LoadIntArray("cubeLvl"));
        // Damaged a second time while the first copy still exists. The new copy must not overwrite
        // it, so it takes the suffix .corrupt.2; the first one carries no number.
        File.WriteAllText(path, "[2,");
        Assert.Null(saves.LoadIntArray("cubeLvl"));
        Assert.Equal("[1,", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("[2,", File.ReadAllText(path + ".corrupt.2"));

        saves.Save("cubeLvl", new[] { 1, 2, 3 });

        Assert.Equal(new[] { 1, 2, 3 }, saves.LoadIntArray("cubeLvl"));
        Assert.Equal("[1,", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("[2,", File.ReadAllText(path + ".corrupt.2"));
    }

    [Fact]
    public void A_damaged_file_without_room_for_a_copy_is_left_in_place()
    {
        var path = folder.File("cubeLvl");
        // Takes every name a copy could get, counting from 1 up to and including the limit.
        for (var n = 1; n <= AtomicFile.MaxCorruptCopies; n++)
        {
            File.WriteAllText(AtomicFile.CorruptPathOf(path, n), $"older {n}");
        }

        File.WriteAllText(path, "[3,");
        using var logs = new LogBuffer();

        // The default is returned but not written: with no room for a copy, replacing the file
        // would destroy the only record of the damaged content.
        Assert.Equal(new[] { 7 }, saves.LoadIntArray("cubeLvl", [7]));

        Assert.Equal("[3,", File.ReadAllText(path));
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        saves.Save("GridData", new[] { true, false });
        string? tempPath = null;
        string? tempContent = null;
        string? targetDuringWrite = null;
        // Called when the temporary file is complete and the target still untouched. It notes both
        // contents, then throws to break the save off ahead of the rename.
        AtomicFile.BeforeReplace = temp =>
        {
            tempPath = temp;
            tempContent = File.ReadAllText(temp);
            targetDuringWrite = File.ReadAllText(folder.File("GridData"));
            throw new IOException("simulated crash");
        };

        using var logs = new LogBuffer();
        try
        {
            saves.Save("GridData", new[] { false, false, true, true });
        }
        finally
        {
            // In a finally because the hook is static: if Save threw, it would go on failing the
            // writes of other tests.
            AtomicFile.BeforeReplace = null;
        }

        // The new content was complete beside the target while the target still held the old one.
        Assert.Equal(folder.Path, Path.GetDirectoryName(tempPath));
        // A separate file in the same folder, so the last step is a rename within one directory
        // and not a copy.
        Assert.NotEqual(folder.File("GridData"), tempPath);
        Assert.Equal("[false,false,true,true]", tempContent);
        Assert.Equal("[true,false]", targetDuringWrite);

        Assert.Equal(new[] { true, false }, saves.LoadBoolArray("GridData"));
        // The save catches the exception and logs it with the file and the cause; nothing reaches
        // the caller.
        Assert.Contains(logs.Errors, e => e.Contains("GridData", StringComparison.Ordinal) && e.Contains("simulated crash", StringComparison.Ordinal));
        // A failed save cleans up after itself. Only a process that dies leaves its temporary file
        // behind, which the next test sets up by hand.
        Assert.False(File.Exists(tempPath));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_by_loads_and_replaced_by_the_next_save()
    {
        saves.Save("GridData", new[] { true });
        File.WriteAllText(folder.File("GridData") + AtomicFile.TempSuffix, "[fal");

        Assert.Equal(new[] { true }, saves.LoadBoolArray("GridData"));
        saves.Save("GridData", new[] { false });

        Assert.Equal(new[] { false }, saves.LoadBoolArray("GridData"));
        // The next save writes to the same temporary name and renames it away, so the leftover is
        // gone without a separate cleanup.
        Assert.Equal(new[] { "GridData" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_without_throwing()
    {
        // A file where the data folder should be makes every write fail, even for a privileged user.
        var blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        var blockedSaves = new SaveGame(blocked);
        using var logs = new LogBuffer();

        blockedSaves.Save("GridData", new[] { true });

        Assert.Contains(logs.Errors, e => e.Contains("GridData", StringComparison.Ordinal));
        // The failed save must not replace or remove what stands where its folder should be.
        Assert.Equal("x", File.ReadAllText(blocked));
    }
}
