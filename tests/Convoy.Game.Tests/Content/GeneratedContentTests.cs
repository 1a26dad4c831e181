/*
 * Verifies the pictures and sounds the game makes in code, by measuring pixels and samples instead
 * of comparing with stored files. One test loads everything through a ResourceRegistry to check
 * names and sizes; the others call the generators directly. Cube faces are reduced to near-white
 * masks by WhiteMask and compared by MaskDifference, canvas shapes are checked against areas from
 * geometry, and clips against loudness and edge limits. The thresholds are margins, so a changed
 * drawing passes as long as it stays distinct.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Tests.Content;

public class GeneratedContentTests
{
    /// <summary>
    /// Written out here and not read from the game, so a flag that is dropped or renamed makes the
    /// test fail.
    /// </summary>
    private static readonly string[] FlagCodes =
    [
        "AF", "AR", "BG", "CS", "DA", "DE", "EL", "EN", "ES", "ET", "FI", "FO", "FR", "HU", "IN", "IS", "IT", "IW",
        "JA", "KO", "LT", "LV", "NL", "NO", "PL", "PT", "RO", "RU", "SH", "SK", "SL", "SV", "TH", "TR", "VI", "ZH",
    ];

    /// <summary>
    /// The order matters, since the list is compared with SoundNames.All as a sequence. It also
    /// supplies the cases of the sound test.
    /// </summary>
    private static readonly string[] SoundPaths =
    [
        "Sounds/Shot", "Sounds/Block", "Sounds/Delete", "Sounds/GreenGate", "Sounds/RedGate", "Sounds/Collect",
        "Sounds/GateHit", "Sounds/BoxBreak", "Sounds/Skid", "Sounds/Engine", "Sounds/CarUpgrade", "Sounds/FracturedBox",
        "Sounds/GunChange", "Sounds/ManHit", "Sounds/ManDeath", "Sounds/ChestOpen", "Sounds/FinalBox",
    ];

    [Fact]
    public void RegisterAll_registers_every_picture_and_sound_under_its_name_with_its_size()
    {
        // The root is a folder this test never creates, so whatever loads has to come from the
        // registrations.
        var registry = new ResourceRegistry(Path.Combine(Path.GetTempPath(), "convoy-no-content"));
        GeneratedContent.RegisterAll(registry);

        var textures = new List<(string Path, int Width, int Height)>();
        foreach (var kind in new[] { "Gun", "Damage", "Range" })
        {
            for (var level = 0; level < 30; level++)
            {
                textures.Add(($"{kind}/Lvl_{level}", 128, 128));
            }
        }

        textures.AddRange(FlagCodes.Select(code => ($"Sprites/I18n/{code}", 96, 64)));
        textures.AddRange(Enumerable.Range(0, 16).Select(level => ($"Cars/Car_{level}", 256, 128)));
        foreach (var (path, width, height) in textures)
        {
            var texture = registry.Load<Texture2D>(path);
            // The path is passed as the message so that a failure names the missing picture.
            Assert.True(texture is not null, path);
            Assert.Equal((width, height), (texture.Width, texture.Height));
        }

        Assert.Equal(SoundPaths, SoundNames.All);
        foreach (var path in SoundPaths)
        {
            var clip = registry.Load<AudioClip>(path);
            Assert.True(clip is not null, path);
            Assert.Equal(22050, clip.SampleRate);
            // Length in seconds.
            Assert.InRange(clip.Length, 0.05f, 0.6f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(29)]
    public void Face_kinds_differ_in_icon_shape_at_the_same_level(int level)
    {
        // The icon is the only near-white ink above the number, so this compares shapes, not hues.
        var masks = CubeFaceTextures.Kinds.Select(kind => WhiteMask(CubeFaceTextures.Create(kind, level), 12, 70)).ToArray();
        for (var a = 0; a < masks.Length; a++)
        {
            // The mask has 58 rows of 104 pixels, 6032 in all, so an icon must fill about a tenth
            // of it. Without this floor an almost empty mask could pass as different from the
            // others.
            Assert.True(masks[a].Count(on => on) > 600, $"kind {a} has hardly any icon");
            for (var b = a + 1; b < masks.Length; b++)
            {
                Assert.True(MaskDifference(masks[a], masks[b]) > 0.35, $"kinds {a} and {b} look alike at level {level}");
            }
        }
    }

    [Theory]
    [InlineData("Gun")]
    [InlineData("Damage")]
    [InlineData("Range")]
    public void Higher_levels_show_another_number_and_richer_colour(string kind)
    {
        // Rows 70 to 115 hold the number, below the icon.
        var numbers = Enumerable.Range(0, 30).Select(level => WhiteMask(CubeFaceTextures.Create(kind, level), 70, 116)).ToArray();
        for (var level = 1; level < 30; level++)
        {
            // The index starts at 0 and the level shown at 1, hence the shift by one in the
            // message.
            Assert.True(MaskDifference(numbers[level - 1], numbers[level]) > 0.1, $"{kind} levels {level} and {level + 1} show the same number");
        }

        Assert.True(MeanSaturation(CubeFaceTextures.Create(kind, 29)) > MeanSaturation(CubeFaceTextures.Create(kind, 0)) + 0.15);
    }

    [Fact]
    public void Font_draws_every_character_distinctly()
    {
        // The space draws nothing and would fail the check that a glyph has ink.
        var characters = PixelCanvas.FontCharacters.Replace(" ", string.Empty, StringComparison.Ordinal);
        var glyphs = characters.Select(c =>
        {
            var canvas = new PixelCanvas(16, 20);
            canvas.DrawText(c.ToString(), 2, 2, 2, Color.White, Color.Black, 0);
            // Every fourth byte is alpha. Cutting at half coverage compares the solid shape and
            // ignores faint edge pixels.
            return canvas.Pixels.Where((_, i) => i % 4 == 3).Select(a => a > 127).ToArray();
        }).ToArray();

        for (var a = 0; a < glyphs.Length; a++)
        {
            Assert.Contains(true, glyphs[a]);
            for (var b = a + 1; b < glyphs.Length; b++)
            {
                Assert.False(glyphs[a].SequenceEqual(glyphs[b]), $"'{characters[a]}' and '{characters[b]}' look the same");
            }
        }
    }

    [Theory]
    [InlineData("disc")]
    [InlineData("ring")]
    [InlineData("rounded rect")]
    [InlineData("rounded outline")]
    [InlineData("outside rounded rect")]
    [InlineData("triangle")]
    [InlineData("thick line")]
    public void Canvas_shapes_cover_their_true_area(string shape)
    {
        var canvas = new PixelCanvas(100, 80);
        // A rounded corner loses a square of side r less a quarter disc, so four lose (4 - pi) * r
        // * r. For 60 by 40 with radius 8 that is 2400 - 54.9 = 2345.1.
        static double Rounded(double w, double h, double r) => (w * h) - ((4 - Math.PI) * r * r);
        double expected;
        switch (shape)
        {
            case "disc":
                canvas.FillCircle(50.2f, 40.7f, 20.3f, Color.White);
                expected = Math.PI * 20.3 * 20.3;
                break;
            case "ring":
                canvas.Ring(47.5f, 38f, 30f, 6f, Color.White);
                // The width of 6 is taken inwards from the outer radius of 30, leaving a hole of
                // radius 24.
                expected = Math.PI * ((30 * 30) - (24 * 24));
                break;
            case "rounded rect":
                canvas.FillRoundedRect(10.5f, 12.25f, 60f, 40f, 8f, Color.White);
                expected = Rounded(60, 40, 8);
                break;
            case "rounded outline":
                canvas.RoundedRectOutline(10.5f, 12.25f, 60f, 40f, 8f, 3f, Color.White);
                // The 3 pixel band lies inside the outer edge, so the hole is 6 smaller each way
                // and its corner radius 3 smaller.
                expected = Rounded(60, 40, 8) - Rounded(54, 34, 5);
                break;
            case "outside rounded rect":
                canvas.FillOutsideRoundedRect(10.5f, 12.25f, 60f, 40f, 8f, Color.White, Color.White);
                // The rest of the 100 by 80 canvas: 8000 - 2345.1 = 5654.9.
                expected = (100 * 80) - Rounded(60, 40, 8);
                break;
            case "triangle":
                canvas.FillTriangle(new(10, 10), new(90, 20), new(30, 70), Color.White);
                // Half the cross product of the two edges leaving (10, 10), which are (80, 10) and
                // (20, 60): 4600 / 2 = 2300.
                expected = 0.5 * Math.Abs((80 * 60) - (10 * 20));
                break;
            default:
                canvas.ThickLine(10, 10, 80, 60, 6, Color.White);
                // Length times width plus round ends, two half discs of radius 3: 516.1 + 28.3 =
                // 544.4.
                expected = (Math.Sqrt((70 * 70) + (50 * 50)) * 6) + (Math.PI * 9);
                break;
        }

        // Alpha is summed as a fraction, so a half-covered edge pixel counts as half and smooth
        // edges add up to the true area. The fixed 2 pixels in the range keep small shapes from
        // failing on rounding.
        var covered = canvas.Pixels.Where((_, i) => i % 4 == 3).Sum(a => a / 255.0);
        Assert.InRange(covered, (expected * 0.985) - 2, (expected * 1.015) + 2);
    }

    [Fact]
    public void Cars_grow_with_their_level()
    {
        var areas = Enumerable.Range(0, 16).Select(level => CarPictures.Create(level).Rgba.Where((_, i) => i % 4 == 3).Count(a => a > 127)).ToArray();
        for (var level = 1; level < 16; level++)
        {
            // Neighbouring levels may be equal in size; the real growth is demanded between the
            // first and the last car below.
            Assert.True(areas[level] >= areas[level - 1], $"car {level} is smaller than car {level - 1}");
        }

        Assert.True(areas[15] > areas[0] * 1.3, "the top car is not much bigger than the first");
    }

    public static TheoryData<string> Sounds() => [.. SoundPaths];

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_is_audible_bounded_click_free_and_deterministic(string name)
    {
        var clip = SoundEffects.Create(name);
        var samples = clip.Samples;

        Assert.InRange(samples.Min(), -1f, 1f);
        Assert.InRange(samples.Max(), -1f, 1f);
        var rms = Math.Sqrt(samples.Average(v => v * (double)v));
        // Both limits are needed: a single spike would pass the peak alone, and a faint steady hum
        // has no peak.
        Assert.True(rms > 0.03 && samples.Max(Math.Abs) > 0.3f, $"{name} is nearly silent (rms {rms:F3})");

        // No click: the clip ramps up from silence and back down to it, not just at the very first and last sample.
        var edge = clip.SampleRate / 2000;
        Assert.True(Math.Abs(samples[0]) < 0.01f && Math.Abs(samples[^1]) < 0.01f, $"{name} does not start and end at zero");
        Assert.True(samples.Take(edge).Max(Math.Abs) < 0.1f, $"{name} starts abruptly");
        Assert.True(samples.TakeLast(edge).Max(Math.Abs) < 0.1f, $"{name} ends abruptly");

        // A second creation must give the same samples, so any noise in a sound has to be
        // repeatable.
        Assert.Equal(samples, SoundEffects.Create(name).Samples);
    }

    // Near-white pixels inside the frame, between two rows.
    private static bool[] WhiteMask(Texture2D texture, int fromRow, int toRow)
    {
        // Columns 12 to 115 of the 128 pixel face, leaving out 12 at either side.
        const int From = 12;
        const int To = 116;
        var mask = new bool[(toRow - fromRow) * (To - From)];
        var rgba = texture.Rgba;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = From; x < To; x++)
            {
                var i = ((y * texture.Width) + x) * 4;
                // The weakest channel decides, so a bright but coloured pixel does not count as
                // white.
                mask[((y - fromRow) * (To - From)) + x - From] = Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) > 225;
            }
        }

        return mask;
    }

    // Pixels set in exactly one mask, over pixels set in either.
    private static double MaskDifference(bool[] a, bool[] b)
    {
        var either = 0;
        var one = 0;
        // Both masks must have the same length, because b is read with the index of a.
        for (var i = 0; i < a.Length; i++)
        {
            either += a[i] || b[i] ? 1 : 0;
            one += a[i] != b[i] ? 1 : 0;
        }

        // Two empty masks count as equal, which also avoids dividing by zero. Two masks of 100
        // pixels sharing 50 give 100 / 150 = 0.67.
        return either == 0 ? 0 : one / (double)either;
    }

    private static double MeanSaturation(Texture2D texture)
    {
        var total = 0.0;
        for (var i = 0; i < texture.Rgba.Length; i += 4)
        {
            var max = Math.Max(texture.Rgba[i], Math.Max(texture.Rgba[i + 1], texture.Rgba[i + 2]));
            var min = Math.Min(texture.Rgba[i], Math.Min(texture.Rgba[i + 1], texture.Rgba[i + 2]));
            // Saturation is the spread of the channels over the strongest: 200, 100, 50 gives 150
            // / 200 = 0.75. Black has no strongest channel to divide by and counts as 0.
            total += max == 0 ? 0 : (max - min) / (double)max;
        }

        return total / (texture.Rgba.Length / 4);
    }
}
