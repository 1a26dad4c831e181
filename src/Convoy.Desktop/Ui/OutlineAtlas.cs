using System.Numerics;
using Raylib_cs;

namespace Convoy.Desktop.Ui;

/// <summary>
/// A twin of a font whose every glyph is the original grown by an outline of a fixed width, baked once
/// into its own atlas. An outlined line of text is then two passes over its letters (the grown glyphs in
/// the outline colour, then the font itself) instead of eight shifted copies and the text; the outline
/// scales with the text, as a width given in parts of the font size does.
/// </summary>
public sealed unsafe class OutlineAtlas : IDisposable
{
    private readonly Font outline;
    private readonly Texture2D texture;
    private readonly Rectangle* recs;

    private OutlineAtlas(Font outline, Texture2D texture, Rectangle* recs, float radius)
    {
        this.outline = outline;
        this.texture = texture;
        this.recs = recs;
        Radius = radius;
    }

    /// <summary>Outline width in pixels at the font's base size.</summary>
    public float Radius { get; }

    /// <summary>The grown glyphs as a font with the same advances and offsets as the original.</summary>
    public Font Font => outline;

    /// <summary>
    /// Starts baking on a worker thread (the grown glyphs take a tenth of a second, too long for one frame);
    /// <see cref="Baking.TryFinish"/> then makes the atlas on the thread that draws. Null for a font without glyph images.
    /// </summary>
    public static Baking? BakeInBackground(Font source, float radius)
    {
        if (source.GlyphCount <= 0 || source.Glyphs == null || source.Recs == null || radius <= 0f)
        {
            return null;
        }

        return new Baking(source, radius);
    }

    public void Dispose()
    {
        // The glyph table belongs to the source font; only the atlas and the rectangles are this one's.
        Raylib.UnloadTexture(texture);
        Raylib.MemFree(recs);
    }

    /// <summary>
    /// Writes one glyph's outline coverage into its cell: 1 within <paramref name="radius"/> of the glyph's
    /// inked pixels, falling off over the last pixel, and never less than the glyph's own coverage.
    /// </summary>
    internal static void GrowGlyph(Image image, (int X, int Y, int W, int H) cell, int pad, float radius, byte[] atlas, int atlasWidth, Scratch scratch)
    {
        var (cx, cy, w, h) = cell;
        var n = w * h;
        var coverage = scratch.Coverage(n);
        Array.Clear(coverage, 0, n);
        ReadCoverage(image, coverage, w, pad);
        var near = scratch.Nearest(n);
        NearestInked(coverage, near, w, h);
        for (var yy = 0; yy < h; yy++)
        {
            for (var xx = 0; xx < w; xx++)
            {
                var i = (yy * w) + xx;
                var d = near[i].Length();

                // d runs between pixel centres; the glyph's edge lies about half a pixel beyond an inked centre.
                var grown = Math.Clamp(radius + 1f - d, 0f, 1f);
                var value = Math.Max(grown * 255f, coverage[i]);
                atlas[((cy + yy) * atlasWidth) + cx + xx] = (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
            }
        }
    }

    /// <summary>The glyph's coverage (0 to 255) into the middle of a cell padded by <paramref name="pad"/>.</summary>
    private static void ReadCoverage(Image image, float[] coverage, int w, int pad)
    {
        if (image.Data == null)
        {
            return;
        }

        var bytes = (byte*)image.Data;
        var step = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (step == 0)
        {
            return;
        }

        for (var yy = 0; yy < image.Height; yy++)
        {
            for (var xx = 0; xx < image.Width; xx++)
            {
                var p = bytes + (((yy * image.Width) + xx) * step);
                coverage[((yy + pad) * w) + xx + pad] = step == 1 ? p[0] : p[step - 1];
            }
        }
    }

    /// <summary>
    /// For every pixel, the offset to the nearest pixel at least half inked (a two-pass sweep that carries
    /// offsets, close to the true distance); far pixels keep a large offset.
    /// </summary>
    private static void NearestInked(float[] coverage, Vector2[] near, int w, int h)
    {
        var far = new Vector2(1e4f);
        for (var i = 0; i < w * h; i++)
        {
            near[i] = coverage[i] >= 127.5f ? Vector2.Zero : far;
        }

        void Try(int i, int j, Vector2 step)
        {
            var candidate = near[j] + step;
            if (candidate.LengthSquared() < near[i].LengthSquared())
            {
                near[i] = candidate;
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w) + x;
                if (x > 0)
                {
                    Try(i, i - 1, new Vector2(1, 0));
                }

                if (y > 0)
                {
                    Try(i, i - w, new Vector2(0, 1));
                    if (x > 0)
                    {
                        Try(i, i - w - 1, new Vector2(1, 1));
                    }

                    if (x < w - 1)
                    {
                        Try(i, i - w + 1, new Vector2(-1, 1));
                    }
                }
            }

            for (var x = w - 2; x >= 0; x--)
            {
                Try((y * w) + x, (y * w) + x + 1, new Vector2(-1, 0));
            }
        }

        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = w - 1; x >= 0; x--)
            {
                var i = (y * w) + x;
                if (x < w - 1)
                {
                    Try(i, i + 1, new Vector2(-1, 0));
                }

                if (y < h - 1)
                {
                    Try(i, i + w, new Vector2(0, -1));
                    if (x < w - 1)
                    {
                        Try(i, i + w + 1, new Vector2(-1, -1));
                    }

                    if (x > 0)
                    {
                        Try(i, i + w - 1, new Vector2(1, -1));
                    }
                }
            }

            for (var x = 1; x < w; x++)
            {
                Try((y * w) + x, (y * w) + x - 1, new Vector2(1, 0));
            }
        }
    }

    /// <summary>An outline being baked: the pixels on a worker, the texture on the drawing thread.</summary>
    public sealed class Baking
    {
        private const int AtlasWidth = 2048;

        private readonly Font source;
        private readonly float radius;
        private readonly int pad;
        private readonly (int X, int Y, int W, int H)[] cells;
        private readonly int atlasHeight;
        private readonly Task<byte[]> work;
        private byte[]? pixels;

        internal Baking(Font source, float radius)
        {
            this.source = source;
            this.radius = radius;

            // The space around each glyph holds its outline and a pixel to spare, so bilinear reads never reach a neighbour.
            pad = (int)MathF.Ceiling(radius) + 2;
            var count = source.GlyphCount;
            cells = new (int X, int Y, int W, int H)[count];
            int x = 0, y = 0, row = 0;
            for (var i = 0; i < count; i++)
            {
                var r = source.Recs[i];
                var w = (int)r.Width + (2 * pad);
                var h = (int)r.Height + (2 * pad);
                if (x + w > AtlasWidth)
                {
                    x = 0;
                    y += row;
                    row = 0;
                }

                cells[i] = (x, y, w, h);
                x += w;
                row = Math.Max(row, h);
            }

            atlasHeight = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, y + row));
            work = Task.Run(Pixels);
        }

        public float Radius => radius;

        /// <summary>The atlas once its pixels are ready (made here, on the drawing thread); false while they are not.</summary>
        public bool TryFinish(out OutlineAtlas? atlas)
        {
            atlas = null;
            if (pixels is null)
            {
                if (!work.IsCompleted)
                {
                    return false;
                }

                pixels = work.IsCompletedSuccessfully ? work.Result : [];
            }

            atlas = pixels.Length == 0 ? null : Finish();
            return true;
        }

        /// <summary>Waits for the worker; a font must not go while its glyphs are still read.</summary>
        public void Wait()
        {
            try
            {
                work.Wait();
            }
            catch (AggregateException)
            {
                // A failed bake only means no atlas; TryFinish says so.
            }
        }

        private OutlineAtlas Finish()
        {
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = AtlasWidth, Height = atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var count = source.GlyphCount;
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (var i = 0; i < count; i++)
            {
                var r = source.Recs[i];
                recs[i] = new Rectangle(cells[i].X + pad, cells[i].Y + pad, r.Width, r.Height);
            }

            var font = source;
            font.Texture = texture;
            font.Recs = recs;
            font.GlyphPadding = pad;
            pixels = null;
            return new OutlineAtlas(font, texture, recs, radius);
        }

        private byte[] Pixels()
        {
            var alpha = new byte[AtlasWidth * atlasHeight];
            var scratch = new Scratch();
            for (var i = 0; i < source.GlyphCount; i++)
            {
                GrowGlyph(source.Glyphs[i].Image, cells[i], pad, radius, alpha, AtlasWidth, scratch);
            }

            // Grey-alpha pixels as the font's own atlas has them: white, with the coverage in alpha.
            var grey = new byte[alpha.Length * 2];
            for (var i = 0; i < alpha.Length; i++)
            {
                grey[2 * i] = 255;
                grey[(2 * i) + 1] = alpha[i];
            }

            return grey;
        }
    }

    /// <summary>Buffers reused from glyph to glyph while baking.</summary>
    internal sealed class Scratch
    {
        private float[] coverage = [];
        private Vector2[] nearest = [];

        public float[] Coverage(int n) => coverage.Length >= n ? coverage : coverage = new float[n];

        public Vector2[] Nearest(int n) => nearest.Length >= n ? nearest : nearest = new Vector2[n];
    }
}
