/*
 * Pins down the exact text SaveGame writes and the wider range of JSON it accepts. Tests of
 * writing read the file directly as well as loading it, because a round trip alone would still
 * pass if the format changed on both sides. Tests of reading plant text that Save does not
 * produce, such as exponents, fractions for ints, spacing and a byte order mark. The remaining
 * tests cover the file behind an identifier: existence, deletion, creation of the folder and
 * refused names.
 */
using System.Text;
using System.Text.Json;
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

public sealed class SaveGameFormTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SaveGame saves;

    public SaveGameFormTests()
    {
        saves = new SaveGame(folder.Path);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Arrays_are_written_as_compact_json_in_a_file_named_by_the_identifier_and_load_back()
    {
        saves.Save("GridData", new[] { true, false });
        saves.Save("CubeValue", new[] { 0.4f, 1f, 25f });
        saves.Save("CubeType", new[] { 0, -3, 12, int.MaxValue, int.MinValue });
        // An empty array is a stored value: it is written as [] and loads as an empty array,
        // whereas null would mean nothing was there.
        saves.Save("genCubeType", Array.Empty<int>());
        saves.Save("CubeAvailable", 7);

        Assert.Equal("[true,false]", File.ReadAllText(folder.File("GridData")));
        Assert.Equal("[0.4,1.0,25.0]", File.ReadAllText(folder.File("CubeValue")));
        Assert.Equal("[0,-3,12,2147483647,-2147483648]", File.ReadAllText(folder.File("CubeType")));
        Assert.Equal("[]", File.ReadAllText(folder.File("genCubeType")));
        Assert.Equal("7", File.ReadAllText(folder.File("CubeAvailable")));

        Assert.Equal(new[] { true, false }, saves.LoadBoolArray("GridData"));
        Assert.Equal(new[] { 0.4f, 1f, 25f }, saves.LoadFloatArray("CubeValue"));
        Assert.Equal(new[] { 0, -3, 12, int.MaxValue, int.MinValue }, saves.LoadIntArray("CubeType"));
        Assert.Equal(Array.Empty<int>(), saves.LoadIntArray("genCubeType"));
        Assert.Equal(7, saves.LoadInt("CubeAvailable"));
        // The default differs from the stored 7, so this shows that the file wins over the
        // argument.
        Assert.Equal(7, saves.LoadInt("CubeAvailable", -1));
    }

    [Fact]
    public void Files_are_utf8_without_a_byte_order_mark_and_a_save_replaces_the_whole_file()
    {
        saves.Save("cubeLvl", new[] { 10, 20, 30, 40 });
        // The second text is shorter, 3 bytes against 13, so a write that failed to cut the old
        // content would leave a tail.
        saves.Save("cubeLvl", new[] { 5 });

        // Bytes are compared because File.ReadAllText drops a byte order mark and would hide one.
        Assert.Equal("[5]"u8.ToArray(), File.ReadAllBytes(folder.File("cubeLvl")));
        Assert.Equal(new[] { "cubeLvl" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// A whole number in plain digits gains .0, while a form with an exponent stays as it is. Seven
    /// digits can lose precision: 12345678 becomes 1.234568E+07, which reads back as 12345680.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(-0f, "-0.0")]
    [InlineData(1f, "1.0")]
    [InlineData(25f, "25.0")]
    [InlineData(0.4f, "0.4")]
    [InlineData(0.013f, "0.013")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1234567f, "1234567.0")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1e10f, "1E+10")]
    [InlineData(1e-8f, "1E-08")]
    [InlineData(float.MaxValue, "3.402823E+38")]
    [InlineData(float.Epsilon, "1.401298E-45")]
    public void A_float_is_the_nearest_decimal_of_seven_digits_and_always_reads_as_a_float(float value, string expected)
    {
        saves.Save("CubeValue", new[] { value });
        saves.Save("single", value);

        Assert.Equal($"[{expected}]", File.ReadAllText(folder.File("CubeValue")));
        Assert.Equal(expected, File.ReadAllText(folder.File("single")));
        // Parsing with a separate JSON reader proves that forms such as 1E-08 are valid JSON
        // numbers and not just text SaveGame itself understands.
        using (var document = JsonDocument.Parse(File.ReadAllText(folder.File("CubeValue"))))
        {
            Assert.Equal(JsonValueKind.Number, document.RootElement[0].ValueKind);
        }

        // What comes back is the float nearest to the written text, which is where a 7-digit form can differ.
        var nearest = float.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(nearest, Assert.Single(saves.LoadFloatArray("CubeValue")!));
        Assert.Equal(nearest, saves.LoadFloat("single"));
        // Rounding to seven digits shifts a value by at most 5e-7 of its size, so 1e-6 leaves some
        // room. For zero the tolerance is zero and the match must be exact.
        Assert.Equal((double)value, nearest, Math.Abs(value) * 1e-6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_json_cannot_hold_is_written_as_zero_with_a_warning(float value)
    {
        using var logs = new LogBuffer();

        // The ordinary 1 beside the bad value shows that only the offending element turns into 0.0
        // and the rest of the array is kept.
        saves.Save("CubeValue", new[] { 1f, value });

        Assert.Equal("[1.0,0.0]", File.ReadAllText(folder.File("CubeValue")));
        Assert.Contains(logs.Warnings, w => w.Contains("CubeValue", StringComparison.Ordinal));
        Assert.Empty(logs.Errors);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 2.9999 gives 2 and -2.5 gives -2. The range applies to
    /// the truncated result, so 2147483647.9 is accepted as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("[25.0,1e2,2.5E1,-0,-7.000]", new[] { 25, 100, 25, 0, -7 })]
    [InlineData("[2147483647.0,-2.147483648e9]", new[] { int.MaxValue, int.MinValue })]
    [InlineData(" \r\n[ 1 ,\t2 ]\n", new[] { 1, 2 })]
    [InlineData("[2.5,4e0,-2.5,0.4e1,2.9999,1e-50,-0.5]", new[] { 2, 4, -2, 4, 2, 0, 0 })]
    [InlineData("[2147483647.9,-2147483648.9]", new[] { int.MaxValue, int.MinValue })]
    public void Ints_are_read_from_any_json_number_truncated_toward_zero(string content, int[] expected)
    {
        File.WriteAllText(folder.File("cubeLvl"), content);

        Assert.Equal(expected, saves.LoadIntArray("cubeLvl"));
    }

    /// <summary>
    /// The same rule holds for a bare number outside an array. The case -7.75e0 separates
    /// truncation, which gives -7, from rounding down, which would give -8.
    /// </summary>
    [Theory]
    [InlineData("25.0", 25)]
    [InlineData("1e2", 100)]
    [InlineData(" -4 ", -4)]
    [InlineData("2.5", 2)]
    [InlineData("4e0", 4)]
    [InlineData("-7.75e0", -7)]
    public void A_single_int_is_read_from_any_json_number_truncated_toward_zero(string content, int expected)
    {
        File.WriteAllText(folder.File("CubeAvailable"), content);

        Assert.Equal(expected, saves.LoadInt("CubeAvailable"));
    }

    [Fact]
    public void Floats_are_read_from_any_json_number()
    {
        // The elements mix a whole number, a fraction and exponents of either case, none of which
        // need the .0 that Save writes.
        File.WriteAllText(folder.File("CubeValue"), "[1,2e-1,-0.5,4E+2,0.013]");

        Assert.Equal(new[] { 1f, 0.2f, -0.5f, 400f, 0.013f }, saves.LoadFloatArray("CubeValue"));
    }

    [Fact]
    public void A_utf8_byte_order_mark_is_accepted()
    {
        // The mark is planted as raw bytes because Save does not write one.
        File.WriteAllBytes(folder.File("GridData"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[false,true]")]);
        File.WriteAllBytes(folder.File("CubeAvailable"), [0xEF, 0xBB, 0xBF, (byte)'3']);

        using var logs = new LogBuffer();
        Assert.Equal(new[] { false, true }, saves.LoadBoolArray("GridData"));
        Assert.Equal(3, saves.LoadInt("CubeAvailable"));
        // Entries is checked rather than errors alone, so even a warning about the mark would fail
        // the test.
        Assert.Empty(logs.Entries);
    }

    [Fact]
    public void Exists_and_Delete_follow_the_file()
    {
        Assert.False(saves.Exists("GridData"));
        // Deleting an absent file is not an error; the result only tells whether there was
        // something to delete.
        Assert.False(saves.Delete("GridData"));

        saves.Save("GridData", new[] { true });
        Assert.True(saves.Exists("GridData"));
        Assert.Equal(folder.File("GridData"), saves.PathOf("GridData"));

        Assert.True(saves.Delete("GridData"));
        Assert.False(saves.Exists("GridData"));
        Assert.False(File.Exists(folder.File("GridData")));
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        // Neither a nor b exists yet, so the save has to create more than one level.
        var nested = Path.Join(folder.Path, "a", "b");
        var nestedSaves = new SaveGame(nested);

        nestedSaves.Save("GridData", new[] { true });

        Assert.Equal("[true]", File.ReadAllText(Path.Join(nested, "GridData")));
    }

    /// <summary>
    /// A dot is refused even in a harmless-looking name such as prefs.json, and names ending in
    /// .corrupt would clash with the copies kept of damaged files.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../GridData")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("prefs.json")]
    [InlineData("GridData.tmp")]
    [InlineData("GridData.corrupt")]
    public void An_identifier_that_cannot_be_a_plain_file_name_in_the_folder_is_refused(string id)
    {
        // A bad identifier throws, unlike a failed read or write, which is only logged.
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => saves.Save(id, 1));
        Assert.Throws<ArgumentException>(() => saves.LoadInt(id));
        // The refusal must come before any disk work, so the folder is still empty after both
        // calls.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
