using Convoy.Desktop.Rendering;
using Convoy.Desktop.Ui;
using Convoy.Engine;
using Raylib_cs;

namespace Convoy.Desktop;

/// <summary>Everything one frame shows: the 3D view of the active camera, then the UI over it.</summary>
public sealed class FrameDrawer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly FontBook fonts = new();
    private readonly SceneTarget target = new();

    public FrameDrawer()
    {
        Scene = new SceneRenderer(textures, fonts);
        Ui = new UiRenderer(textures, fonts);
    }

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    public FontBook Fonts => fonts;

    /// <summary>Draws the world into the current frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        var (viewWidth, viewHeight) = SceneTarget.ViewSize(width, height);
        Scene.Draw(world, width, height, viewWidth == width && viewHeight == height ? null : target, viewWidth, viewHeight);
        Ui.Clock = Raylib.GetTime();
        Ui.Draw(world);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        Scene.Dispose();
        target.Dispose();
        fonts.Dispose();
        textures.Dispose();
    }
}
