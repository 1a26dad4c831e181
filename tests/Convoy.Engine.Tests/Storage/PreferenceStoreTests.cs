/*
 * Checks the preference store against its file: what a flush writes, what a new instance reads
 * back, and how damaged or unwritable files are met. Reopen makes a new instance on the same
 * folder, so comparing it with the first one separates what is in memory from what is on the disk.
 * Changes stay in memory and mark the store dirty until Flush writes prefs.json. A file that
 * cannot be read in full is copied to a .corrupt file, logged once, and the store starts empty.
 */
using System.Text.Json;
using Convoy.Engine.Storage;

namespace Convoy.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string PrefsPath => folder.File("prefs.json");

    /// <summary>
    /// The constructor loads the file, so this serves both as a first start with no file and as a
    /// restart after a flush.
    /// </summary>
    private PreferenceStore Reopen() => new(folder.Path);

    [Fact]
    public void Values_survive_a_flush_and_a_new_instance()
    {
        var prefs = Reopen();
        prefs.SetInt("Stage", 12);
        prefs.SetInt("Level", int.MinValue);
        prefs.SetFloat("defaultFireRate", 0.4f);
        // A third has no exact decimal form, so it survives only if enough digits are written.
        prefs.SetFloat("third", 1f / 3f);
        prefs.SetFloat("tiny", 1e-30f);
        prefs.SetFloat("minusZero", -0f);
        prefs.SetString("LANGUAGE1", "fr");
        // Quote, backslash and newline have to be escaped in JSON, and the emoji is a surrogate
        // pair that must stay together.
        prefs.SetString("odd", "quote \" backslash \\ newline \n é 日本 😀");
        prefs.SetString("empty", "");
        Assert.True(prefs.Flush());

        var again = Reopen();

        Assert.False(again.IsDirty);
        Assert.Equal(12, again.GetInt("Stage"));
        Assert.Equal(int.MinValue, again.GetInt("Level"));
        // Floats come back bit for bit, unlike the save files' 7-digit form.
        Assert.Equal(0.4f, again.GetFloat("defaultFireRate"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        Assert.Equal(1e-30f, again.GetFloat("tiny"));
        // Minus zero equals zero, so only the sign shows whether it survived; the default of 1
        // makes a lost key fail as well.
        Assert.True(float.IsNegative(again.GetFloat("minusZero", 1f)));
        Assert.Equal("fr", again.GetString("LANGUAGE1"));
        Assert.Equal("quote \" backslash \\ newline \n é 日本 😀", again.GetString("odd"));
        Assert.True(again.HasKey("empty"));
        // The fallback would come back if an empty text were treated as a missing key.
        Assert.Equal("", again.GetString("empty", "fallback"));
    }

    [Fact]
    public void The_file_has_one_table_per_type_and_floats_always_read_as_floats()
    {
        var prefs = Reopen();
        prefs.SetInt("Stage", 3);
        prefs.SetFloat("defaultFireRange", 25f);
        prefs.SetFloat("minFireRate", 0.013f);
        prefs.SetString("name", "x");
        prefs.Flush();

        var bytes = File.ReadAllBytes(PrefsPath);
        // These three bytes are the UTF-8 byte order mark, which the store must not write.
        Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        Assert.Equal(new[] { "int", "float", "string" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, root.GetProperty("int").GetProperty("Stage").GetInt32());
        // Compares the raw text, because a number parser would accept 25 as well. The added .0
        // keeps a whole float recognisable as a float.
        Assert.Equal("25.0", root.GetProperty("float").GetProperty("defaultFireRange").GetRawText());
        Assert.Equal("0.013", root.GetProperty("float").GetProperty("minFireRate").GetRawText());
        Assert.Equal("x", root.GetProperty("string").GetProperty("name").GetString());
    }

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var prefs = Reopen();

        Assert.Equal(0, prefs.GetInt("FirstTimePlay"));
        Assert.Equal(0f, prefs.GetFloat("minDamage"));
        Assert.Equal("", prefs.GetString("LANGUAGE1"));
        Assert.Equal(7, prefs.GetInt("FirstTimePlay", 7));
        Assert.Equal(2.5f, prefs.GetFloat("minDamage", 2.5f));
        Assert.Equal("en", prefs.GetString("LANGUAGE1", "en"));
        Assert.False(prefs.HasKey("FirstTimePlay"));
        // Reading a missing key with a default does not store that default, so nothing becomes
        // dirty and no file appears.
        Assert.False(prefs.IsDirty);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var prefs = Reopen();
        // The two keys differ only in the case of one b and must stay separate entries.
        prefs.SetInt("RainBowCube", 4);
        prefs.SetInt("RainbowCube", 9);
        prefs.Flush();

        var again = Reopen();

        Assert.Equal(4, again.GetInt("RainBowCube"));
        Assert.Equal(9, again.GetInt("RainbowCube"));
        Assert.Equal(0, again.GetInt("rainbowcube"));
        Assert.False(again.HasKey("RAINBOWCUBE"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_key_holds_one_type_and_the_last_set_wins(string first, string second)
    {
        // The theory covers the six ordered pairs of different types, so each type both replaces
        // and is replaced by the other two.
        var prefs = Reopen();
        Set(prefs, first, "k");
        Set(prefs, second, "k");
        prefs.Flush();

        // Runs over the live store and a reloaded one, since the old type's value must be gone
        // from memory as well as from the file.
        foreach (var store in new[] { prefs, Reopen() })
        {
            Assert.True(store.HasKey("k"));
            Assert.True(HoldsOwnValue(store, second, "k"));
            Assert.False(HoldsOwnValue(store, first, "k"));
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Looks into the file itself: a key left behind in the first type's table would be in two
        // tables, which the loader treats as damage.
        Assert.False(document.RootElement.GetProperty(first).TryGetProperty("k", out _));
        Assert.True(document.RootElement.GetProperty(second).TryGetProperty("k", out _));
    }

    /// <summary>
    /// The values stored here must match those HoldsOwnValue looks for, and differ from the
    /// defaults it passes.
    /// </summary>
    private static void Set(PreferenceStore prefs, string type, string key)
    {
        switch (type)
        {
            case "int":
                prefs.SetInt(key, 5);
                break;
            case "float":
                prefs.SetFloat(key, 5.5f);
                break;
            default:
                prefs.SetString(key, "five");
                break;
        }
    }

    /// <summary>Whether reading <paramref name="key"/> as <paramref name="type"/> gives the stored value rather than the default.</summary>
    private static bool HoldsOwnValue(PreferenceStore prefs, string type, string key) => type switch
    {
        "int" => prefs.GetInt(key, -1) == 5,
        "float" => prefs.GetFloat(key, -1f) == 5.5f,
        _ => prefs.GetString(key, "default") == "five",
    };

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_values_from_memory_and_from_the_file()
    {
        var prefs = Reopen();
        prefs.SetInt("FirstTimePlay", 1);
        prefs.SetFloat("minFireRange", 4f);
        prefs.SetString("LANGUAGE1", "de");
        prefs.Flush();

        prefs.DeleteKey("minFireRange");
        // Deleting a key that was never set is allowed and does nothing.
        prefs.DeleteKey("never-set");
        // Gone from memory before any flush; the file is checked separately after the next one.
        Assert.False(prefs.HasKey("minFireRange"));
        Assert.Equal(0f, prefs.GetFloat("minFireRange"));
        prefs.Flush();
        var afterDelete = Reopen();
        Assert.False(afterDelete.HasKey("minFireRange"));
        Assert.Equal(1, afterDelete.GetInt("FirstTimePlay"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("FirstTimePlay"));
        Assert.False(prefs.HasKey("LANGUAGE1"));
        // Removing everything counts as a change, so the flush returns true and the emptied state
        // is written.
        Assert.True(prefs.Flush());
        var afterDeleteAll = Reopen();
        Assert.False(afterDeleteAll.HasKey("FirstTimePlay"));
        Assert.False(afterDeleteAll.HasKey("LANGUAGE1"));
    }

    [Fact]
    public void Flush_writes_only_after_a_change()
    {
        var prefs = Reopen();
        // A clean store returns false and does not even create the file.
        Assert.False(prefs.Flush());
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("Sound", 1);
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Flush());
        Assert.False(prefs.IsDirty);
        Assert.False(prefs.Flush());

        // Storing what is already there, or deleting what is not, is not a change.
        prefs.SetInt("Sound", 1);
        prefs.DeleteKey("Vibrate");
        Assert.False(prefs.IsDirty);

        // The same key with a different value is a change, unlike the repeated 1 above.
        prefs.SetInt("Sound", 0);
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Load_drops_changes_that_were_not_flushed()
    {
        var prefs = Reopen();
        prefs.SetInt("Cash", 10);
        prefs.Flush();
        prefs.SetInt("Cash", 20);

        // Reads the file again and puts its 10 in place of the unflushed 20, which also leaves the
        // store clean.
        prefs.Load();

        Assert.Equal(10, prefs.GetInt("Cash"));
        Assert.False(prefs.IsDirty);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_json_cannot_hold_is_stored_as_zero_with_a_warning(float value)
    {
        var prefs = Reopen();
        using var logs = new LogBuffer();

        prefs.SetFloat("defaultDamage", value);
        prefs.Flush();

        // With a default of 1, a result of 0 proves that a zero was stored and the key not merely
        // dropped.
        Assert.Equal(0f, prefs.GetFloat("defaultDamage", 1f));
        Assert.Equal(0f, Reopen().GetFloat("defaultDamage", 1f));
        // The warning names the key, so the setting concerned can be found from the log.
        Assert.Contains(logs.Warnings, w => w.Contains("defaultDamage", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fractions are accepted too and cut towards zero: 4.5 gives 4, and 49e-1 is 4.9 and also
    /// gives 4, where rounding would give 5. 0.4e1 is exactly 4.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"int\":{\"Stage\":4}}")]
    [InlineData("{\"int\":{\"Stage\":4.0},\"float\":{},\"string\":{}}")]
    [InlineData("{\"int\":{\"Stage\":4e0}}")]
    [InlineData("{\"int\":{\"Stage\":4.5}}")]
    [InlineData("{\"int\":{\"Stage\":49e-1}}")]
    [InlineData("{\"int\":{\"Stage\":0.4e1}}")]
    [InlineData(" {\n  \"string\": {},\n  \"int\": { \"Stage\": 4 }\n}\n")]
    public void Hand_written_files_with_any_whole_number_for_an_int_or_a_byte_order_mark_are_read(string content)
    {
        // This encoding adds no byte order mark of its own, so only the case that spells one out
        // has it.
        File.WriteAllText(PrefsPath, content, new System.Text.UTF8Encoding(false));

        Assert.Equal(4, Reopen().GetInt("Stage"));
    }

    /// <summary>
    /// No bytes, only white space, or a mark and a tab. A missing file is a fresh start, but a file
    /// that exists without any JSON has lost its content.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" \n")]
    [InlineData("\uFEFF\t")]
    public void An_empty_file_is_damage_not_a_fresh_install(string content)
    {
        File.WriteAllText(PrefsPath, content, new System.Text.UTF8Encoding(false));
        var damaged = File.ReadAllBytes(PrefsPath);
        using var logs = new LogBuffer();

        var prefs = Reopen();

        Assert.False(prefs.HasKey("Stage"));
        Assert.True(prefs.LostOnLoad);
        Assert.Single(logs.Errors);
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt"));
    }

    /// <summary>
    /// The counterpart to the empty file: valid JSON that simply holds no keys is taken at its
    /// word, with no error and no copy. The tables themselves may be missing.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"int\":{},\"float\":{},\"string\":{}}")]
    public void A_valid_file_without_keys_is_a_reset_not_a_loss(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var logs = new LogBuffer();

        var prefs = Reopen();

        Assert.False(prefs.LostOnLoad);
        Assert.Empty(logs.Errors);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    /// <summary>
    /// Given as bytes, because text passed through an encoder would have its bad parts replaced
    /// before they reached the file.
    /// </summary>
    public static TheoryData<byte[]> UndecodableText => new()
    {
        // A byte that is not UTF-8 in a key, then in a text value, then a truncated sequence.
        { "{\"int\":{\"St"u8.ToArray().Concat(new byte[] { 0xFF }).Concat("age\":4}}"u8.ToArray()).ToArray() },
        { "{\"string\":{\"LANGUAGE1\":\""u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).Concat("\"}}"u8.ToArray()).ToArray() },
        { "{\"int\":{\"Stage\":4}}"u8.ToArray().Concat(new byte[] { 0xE2, 0x82 }).ToArray() },
        // Escapes that name no character: lone surrogates in a key and in a value, and a reversed pair.
        { "{\"int\":{\"\\ud800\":4}}"u8.ToArray() },
        { "{\"string\":{\"LANGUAGE1\":\"x\\ud800\"}}"u8.ToArray() },
        { "{\"string\":{\"k\":\"\\udc00\\ud800\"}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UndecodableText))]
    public void Text_that_cannot_be_decoded_is_damage_kept_byte_identical(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var logs = new LogBuffer();

        var prefs = Reopen();

        Assert.True(prefs.LostOnLoad);
        // In the third case a complete Stage entry stands before the broken bytes; even so nothing
        // is taken over from a damaged file.
        Assert.False(prefs.HasKey("Stage"));
        Assert.Single(logs.Errors);
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        // Loading leaves the damaged file itself untouched beside its copy.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_text_with_an_unpaired_surrogate_is_stored_so_that_it_reads_back()
    {
        var prefs = Reopen();
        using var logs = new LogBuffer();
        // Half a surrogate pair has no UTF-8 form, so it is stored as U+FFFD, in values and in
        // keys alike. Left as it was, it would make the file count as damaged on the next load.
        prefs.SetString("name", "a\ud800b");
        prefs.SetString("k\udc00", "ok");
        prefs.SetString("pair", "\ud83d\ude00");
        Assert.True(prefs.Flush());

        var again = Reopen();
        Assert.False(again.LostOnLoad);
        Assert.Equal("a\uFFFDb", again.GetString("name"));
        Assert.Equal("ok", again.GetString("k\uFFFD"));
        Assert.Equal("\ud83d\ude00", again.GetString("pair"));
        // One warning for the value and one for the key; the valid pair gives none.
        Assert.Equal(2, logs.Warnings.Count());
    }

    /// <summary>
    /// Broken or unclosed JSON, a root or table that is not an object, and values of the wrong
    /// type. 4000000000 and 2.5e9 exceed the int maximum of 2147483647, and 1e39 exceeds the float
    /// maximum of about 3.4e38. A key twice in one table, a key in two tables and an unknown table
    /// count as damage as well.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"int\":{\"Stage\":4}")]
    [InlineData("[1]")]
    [InlineData("{\"int\":[]}")]
    [InlineData("{\"int\":{\"Stage\":\"4\"}}")]
    [InlineData("{\"int\":{\"Stage\":4000000000}}")]
    [InlineData("{\"int\":{\"Stage\":2.5e9}}")]
    [InlineData("{\"float\":{\"minDamage\":1e39}}")]
    [InlineData("{\"string\":{\"LANGUAGE1\":null}}")]
    [InlineData("{\"int\":{\"Stage\":4,\"Stage\":5}}")]
    [InlineData("{\"int\":{\"k\":1},\"float\":{\"k\":1.0}}")]
    [InlineData("{\"int\":{\"Stage\":4},\"bool\":{}}")]
    public void A_damaged_file_is_kept_as_corrupt_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var damaged = File.ReadAllBytes(PrefsPath);
        using var logs = new LogBuffer();

        var prefs = Reopen();

        Assert.False(prefs.HasKey("Stage"));
        Assert.False(prefs.HasKey("k"));
        // Starting empty is not a change, so a flush without a new value would not overwrite the
        // damaged file.
        Assert.False(prefs.IsDirty);
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath));
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt"));
        var error = Assert.Single(logs.Errors);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);

        // The next change replaces the damaged file; the copy stays.
        prefs.SetInt("FirstTimePlay", 1);
        prefs.Flush();
        Assert.Equal(1, Reopen().GetInt("FirstTimePlay"));
        Assert.Equal(damaged, File.ReadAllBytes(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void A_failing_flush_is_reported_once_keeps_the_changes_and_succeeds_once_writing_works()
    {
        var blocked = folder.File("blocked");
        // A plain file holds the name the data folder needs, so the folder cannot be created and
        // writing fails.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var prefs = new PreferenceStore(blocked);
        using var logs = new LogBuffer();

        prefs.SetInt("Stage", 2);
        Assert.False(prefs.Flush());
        prefs.SetInt("Level", 1);
        // A second failure in a row returns false again but logs nothing more, so a store flushed
        // often does not fill the log.
        Assert.False(prefs.Flush());

        Assert.True(prefs.IsDirty);
        var error = Assert.Single(logs.Errors);
        Assert.Contains("prefs.json", error, StringComparison.Ordinal);

        // With the name free, the next flush creates the folder and writes both changes kept
        // through the failures.
        File.Delete(blocked);
        Assert.True(prefs.Flush());
        var again = new PreferenceStore(blocked);
        Assert.Equal(2, again.GetInt("Stage"));
        Assert.Equal(1, again.GetInt("Level"));
    }
}
