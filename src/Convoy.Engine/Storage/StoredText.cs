using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Convoy.Engine.Storage;

/// <summary>
/// Checks that stored text can be decoded at all, before anything is read from it: bytes that are not
/// UTF-8, and JSON escapes that name no character (a lone surrogate such as \ud800), would otherwise
/// surface as an exception deep inside a reader.
/// </summary>
public static class StoredText
{
    /// <summary>Null when <paramref name="bytes"/> are UTF-8 text; else where they stop being it.</summary>
    public static string? Utf8Problem(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            // ASCII needs no decoding; it is nearly all of a stored file.
            if (bytes[offset] < 0x80)
            {
                offset++;
                continue;
            }

            if (Rune.DecodeFromUtf8(bytes[offset..], out _, out var length) != System.Buffers.OperationStatus.Done)
            {
                return string.Create(CultureInfo.InvariantCulture, $"not UTF-8 text (byte 0x{bytes[offset]:X2} at offset {offset})");
            }

            offset += length;
        }

        return null;
    }

    /// <summary>
    /// Null when every property name and text value under <paramref name="element"/> decodes; else which
    /// one does not, by its path from the top ("pieces[3].kind").
    /// </summary>
    public static string? EscapeProblem(JsonElement element) => EscapeProblem(element, "the top level", depth: 0);

    private static string? EscapeProblem(JsonElement element, string path, int depth)
    {
        // The parser's own depth limit (64) already bounds this; the check keeps it obvious.
        if (depth > 64)
        {
            return null;
        }

        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(element) ? null : $"the text at {path} holds an escape that is no character (such as a lone \\ud800)";
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"a name in {path} holds an escape that is no character (such as a lone \\ud800)";
                    }

                    if (EscapeProblem(property.Value, depth == 0 ? name : path + "." + name, depth + 1) is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    var itemPath = string.Create(CultureInfo.InvariantCulture, $"{(depth == 0 ? "" : path)}[{i}]");
                    if (EscapeProblem(item, itemPath, depth + 1) is { } problem)
                    {
                        return problem;
                    }

                    i++;
                }

                return null;
            default:
                return null;
        }
    }

    private static bool Decodes(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// <paramref name="text"/> with every unpaired surrogate replaced by U+FFFD: such a string cannot be
    /// written as UTF-8, and once written as an escape it could not be read back.
    /// </summary>
    public static string WithoutLoneSurrogates(string text, out bool changed)
    {
        ArgumentNullException.ThrowIfNull(text);
        changed = false;
        StringBuilder? fixedText = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var paired = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (paired)
            {
                fixedText?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }

            if (char.IsSurrogate(c))
            {
                fixedText ??= new StringBuilder(text, 0, i, text.Length);
                fixedText.Append('\uFFFD');
                changed = true;
                continue;
            }

            fixedText?.Append(c);
        }

        return fixedText?.ToString() ?? text;
    }
}
