using System.Numerics;
using System.Text;
using System.Text.Json;
using Convoy.Engine;
using Convoy.Engine.Content;
using Raylib_cs;

namespace Convoy.Desktop.Ui;

/// <summary>
/// The one font the backend draws text with: a TrueType font found on the system, or raylib's own
/// when none is. Text is encoded into a reused buffer, so drawing a label allocates nothing.
/// </summary>
public sealed unsafe class FontBook : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for titles.</summary>
    public const int BaseSize = 64;

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private readonly List<Font> owned = [];
    private byte[] utf8 = new byte[256];

    /// <summary>Loads the fonts; <paramref name="path"/> (or CONVOY_FONT) names a TrueType file to use for both weights.</summary>
    public FontBook(string? path = null)
    {
        var regularFile = FileFor(bold: false, path);
        var boldFile = FileFor(bold: true, path);
        var regular = Load(regularFile ?? boldFile);
        var bold = boldFile == regularFile ? regular : Load(boldFile) ?? regular;
        regular ??= bold;
        if (regular is { } r && bold is { } b)
        {
            Regular = r;
            Bold = b;
            Source = regularFile ?? boldFile!;
            return;
        }

        Regular = Bold = Raylib.GetFontDefault();
        Source = "raylib default";
        Log.Info("no TrueType font found on the system; text uses raylib's built-in font");
    }

    /// <summary>The TrueType file a book made with <paramref name="path"/> draws one weight with, or null for raylib's own font.</summary>
    public static string? FileFor(bool bold, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("CONVOY_FONT");
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            return path;
        }

        return (bold ? BoldCandidates : RegularCandidates).FirstOrDefault(File.Exists);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The font file in use, or "raylib default".</summary>
    public string Source { get; }

    /// <summary>Spacing between letters, in pixels at <paramref name="size"/>.</summary>
    public static float Spacing(float size) => size / 40f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        if (text.IsEmpty)
        {
            return new Vector2(0, size);
        }

        fixed (byte* p = Encode(text))
        {
            return Raylib.MeasureTextEx(bold ? Bold : Regular, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, bool bold = true)
    {
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }

        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(bold ? Bold : Regular, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    /// <summary>Text in another font of the same glyphs (a baked outline), measured as this book measures.</summary>
    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }

        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    /// <summary>Text with an outline of <paramref name="outline"/> pixels drawn around it first.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color outlineColor, float outline, bool bold = true)
    {
        if (outline >= 0.5f && outlineColor.A > 0)
        {
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                Draw(text, topLeft + new Vector2(MathF.Cos(angle) * outline, MathF.Sin(angle) * outline), size, outlineColor, bold);
            }
        }

        Draw(text, topLeft, size, color, bold);
    }

    public void Dispose()
    {
        foreach (var font in owned)
        {
            Raylib.UnloadFont(font);
        }

        owned.Clear();
    }

    private Font? Load(string? file)
    {
        if (file is null)
        {
            return null;
        }

        var codepoints = Codepoints(ShippedTexts());
        var name = Encoding.UTF8.GetBytes(file + "\0");
        Font font;
        fixed (int* cp = codepoints)
        fixed (byte* n = name)
        {
            font = Raylib.LoadFontEx((sbyte*)n, BaseSize, cp, codepoints.Length);
        }

        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned.Add(font);
        return font;
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > utf8.Length)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    /// <summary>
    /// The characters the atlas holds: printable ASCII and Latin-1 (typed text), a few signs, and every
    /// character of the shipped translations, so each shipped language draws without a missing glyph.
    /// </summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (var c = 0xA0; c < 0x100; c++)
        {
            set.Add(c);
        }

        foreach (var c in (ReadOnlySpan<int>)[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713])
        {
            set.Add(c);
        }

        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32)
                {
                    set.Add(rune.Value);
                }
            }
        }

        return [.. set];
    }

    /// <summary>Every key and text of the translation files under the content folder (languages and their base files).</summary>
    public static IEnumerable<string> ShippedTexts(string? contentRoot = null)
    {
        contentRoot ??= ResourceRegistry.FindContentRoot();
        if (contentRoot is null)
        {
            yield break;
        }

        foreach (var folder in (string[])["I18n", "I18nBase"])
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var texts = new List<string>();
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var entry in doc.RootElement.EnumerateObject())
                        {
                            texts.Add(entry.Name);
                            if (entry.Value.ValueKind == JsonValueKind.String)
                            {
                                texts.Add(entry.Value.GetString()!);
                            }
                        }
                    }
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    // The kit names a broken file when it loads the translations; the atlas just goes without it.
                }

                foreach (var text in texts)
                {
                    yield return text;
                }
            }
        }
    }
}
