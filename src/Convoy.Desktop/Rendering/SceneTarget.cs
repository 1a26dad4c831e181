using System.Numerics;
using Convoy.Engine;
using Raylib_cs;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn when the window has more pixels than <see cref="PixelBudget"/>: an
/// off-screen picture of at most that many pixels, of the window's shape, stretched over the window
/// with bilinear filtering. On a software rasteriser a frame's cost follows the pixels shaded, so a
/// full-screen window costs about what the portrait one does; the UI and the world labels are then
/// drawn at the window's own size, sharp, the labels tested against the picture's depth.
/// </summary>
public sealed unsafe class SceneTarget : IDisposable
{
    /// <summary>Pixels the 3D view shades at most: those of the 540 × 960 portrait window, which is drawn directly.</summary>
    public const int PixelBudget = 540 * 960;

    /// <summary>The default text shader's colour, dropped where the scene's depth at that pixel is nearer.</summary>
    private const string LabelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D sceneDepth;
        uniform vec2 screenSize;
        out vec4 finalColor;
        void main()
        {
            if (gl_FragCoord.z > texture(sceneDepth, gl_FragCoord.xy / screenSize).r) discard;
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const int DepthSlot = 1;

    private RenderTexture2D target;
    private uint depth;
    private Shader labelShader;
    private int sceneDepthLoc;
    private int screenSizeLoc;
    private (int, int) failedSize;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// The size the 3D view is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// the window's own up to the budget, else the largest of its shape within it.
    /// </summary>
    public static (int Width, int Height) ViewSize(int width, int height)
    {
        var pixels = (long)width * height;
        if (pixels <= PixelBudget)
        {
            return (width, height);
        }

        var scale = Math.Sqrt(PixelBudget / (double)pixels);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>
    /// Starts drawing into a picture of <paramref name="width"/> × <paramref name="height"/>, made again
    /// when the size changes; false when the driver cannot make one (the caller then draws directly).
    /// </summary>
    public bool TryBegin(int width, int height)
    {
        if ((target.Id == 0 || width != Width || height != Height) && !Make(width, height))
        {
            return false;
        }

        Raylib.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends drawing into the picture and stretches it over the window, replacing what was there.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();

        // Blended effects leave alpha under one in the picture: it replaces the window's pixels, not blends over them.
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, Width, -Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Text drawn from here to <see cref="EndDepthTest"/> shows only where it lies in front of the
    /// picture's depth (the depth buffer's test, read from the smaller picture).
    /// </summary>
    public void BeginDepthTest(int screenWidth, int screenHeight)
    {
        if (labelShader.Id == 0)
        {
            labelShader = Raylib.LoadShaderFromMemory(null, LabelFragment);
            sceneDepthLoc = Raylib.GetShaderLocation(labelShader, "sceneDepth");
            screenSizeLoc = Raylib.GetShaderLocation(labelShader, "screenSize");
            Raylib.SetShaderValue(labelShader, sceneDepthLoc, DepthSlot, ShaderUniformDataType.Int);
        }

        Raylib.SetShaderValue(labelShader, screenSizeLoc, new Vector2(screenWidth, screenHeight), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(labelShader);
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.EnableTexture(depth);
        Rlgl.ActiveTextureSlot(0);
    }

    public void EndDepthTest()
    {
        Raylib.EndShaderMode();
        Rlgl.ActiveTextureSlot(DepthSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        Release();
        if (labelShader.Id != 0)
        {
            Raylib.UnloadShader(labelShader);
            labelShader = default;
        }
    }

    private bool Make(int width, int height)
    {
        Release();
        if (failedSize == (width, height))
        {
            return false;
        }

        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // A texture, not a render buffer, so that the labels can read it.
        depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Width = width;
        Height = height;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Repeating, the filter would blend the top row with the bottom one.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        if (!complete)
        {
            Release();
            failedSize = (width, height);
            Log.Warning($"no {width} × {height} picture for the 3D view (the driver refused it): drawn at the window's size");
            return false;
        }

        return true;
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            // Unloading the frame buffer deletes its depth attachment too.
            Rlgl.UnloadTexture(target.Texture.Id);
            Rlgl.UnloadFramebuffer(target.Id);
            target = default;
            depth = 0;
            Width = Height = 0;
        }
    }
}
