namespace Convoy.Engine.UI;

/// <summary>
/// The root of a screen-space overlay. Canvases with a higher <see cref="SortOrder"/> draw over lower
/// ones and take fingers first; a canvas below another canvas is drawn and hit as part of its root.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    /// <summary>The canvas at the top of this one's hierarchy (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } outer)
                {
                    root = outer;
                }
            }

            return root;
        }
    }

    public bool IsRoot => ReferenceEquals(RootCanvas, this);

    /// <summary>Screen pixels per reference unit: the root's scaler, or 1 without one.</summary>
    public float ScaleFactor => RootCanvas.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    /// <summary>The whole screen: a root canvas always covers it, whatever its own rect transform says.</summary>
    public static ScreenRect ScreenArea => new(0, 0, Screen.Width, Screen.Height);

    internal override void EngineEnable() => World.Current.Input.AddCanvas(this);

    internal override void EngineDisable() => World.Current.Input.RemoveCanvas(this);
}
