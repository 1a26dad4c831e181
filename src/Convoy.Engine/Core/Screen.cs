namespace Convoy.Engine;

/// <summary>The size of the screen in pixels; headless it is the UI's reference resolution.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;
}
