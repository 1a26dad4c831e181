using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Convoy.Engine.Storage;

/// <summary>Number text and number reading shared by the save files and the preference store.</summary>
internal static class StoredJson
{
    /// <summary>Room for any float <see cref="FormatFloat"/> writes.</summary>
    public const int MaxFloatBytes = 32;

    /// <summary>
    /// Writes <paramref name="value"/> in UTF-8 into <paramref name="into"/> (at least <see cref="MaxFloatBytes"/>
    /// long) as a JSON number that always reads as a float ("25.0", not "25"); returns the bytes written.
    /// <paramref name="exact"/> picks the shortest text that reads back to the same float; otherwise the
    /// nearest decimal of at most 7 significant digits, the save files' fixed form. NaN and infinities
    /// become 0.0, with a warning naming <paramref name="owner"/> when one is given.
    /// </summary>
    public static int FormatFloat(Span<byte> into, float value, bool exact, string? owner)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; a file that no reader accepts would be worse than a zero.
            if (owner is not null)
            {
                Log.Warning($"{owner}: {value.ToString(CultureInfo.InvariantCulture)} cannot be stored; writing 0.0");
            }

            "0.0"u8.CopyTo(into);
            return 3;
        }

        value.TryFormat(into, out var length, exact ? "R" : "G7", CultureInfo.InvariantCulture);
        if (into[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            ".0"u8.CopyTo(into[length..]);
            length += 2;
        }

        return length;
    }

    /// <summary>As <see cref="FormatFloat"/>, appended to <paramref name="text"/> (the number's text is ASCII).</summary>
    public static void AppendFloat(StringBuilder text, float value, bool exact, string? owner)
    {
        Span<byte> number = stackalloc byte[MaxFloatBytes];
        var length = FormatFloat(number, value, exact, owner);
        foreach (var b in number[..length])
        {
            text.Append((char)b);
        }
    }

    public static string FloatText(float value, bool exact, string? owner)
    {
        var text = new StringBuilder(16);
        AppendFloat(text, value, exact, owner);
        return text.ToString();
    }

    /// <summary>
    /// Any JSON number whose whole part fits an int, truncated toward zero: 25, 25.0 and 2.5e1 read as
    /// 25, 2.5 as 2 and -2.5 as -2, as a file from another writer may hold them.
    /// </summary>
    public static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (element.TryGetInt32(out value))
        {
            return true;
        }

        // Decimal first, so a number just outside the int range is not rounded into it.
        if (element.TryGetDecimal(out var number))
        {
            number = decimal.Truncate(number);
            if (number >= int.MinValue && number <= int.MaxValue)
            {
                value = (int)number;
                return true;
            }

            return false;
        }

        // Beyond the decimal range: only a tiny fraction such as 1e-40 still truncates to an int.
        if (element.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) < 1)
        {
            value = 0;
            return true;
        }

        return false;
    }

    /// <summary>Any JSON number within the float range.</summary>
    public static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        // The parser turns an overflow into infinity rather than failing.
        return element.TryGetSingle(out value) && float.IsFinite(value);
    }

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Strips a UTF-8 byte-order mark.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>True when the content is only JSON whitespace, which reads as no value at all.</summary>
    public static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }
}
