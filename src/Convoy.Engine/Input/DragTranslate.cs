using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Input;

/// <summary>
/// Moves its object with a finger. With <see cref="RequireSelection"/> only fingers that went down on
/// the object (or on a child) move it; without, every finger that did not start on the UI does. The
/// move happens as the input arrives, at the start of the frame, so a <see cref="ConstrainToAxis"/>
/// clamps it later in the same frame.
/// </summary>
public sealed class DragTranslate : Behaviour, IFingerDownHandler
{
    private List<Finger> selecting = [];

    public DragMode Mode { get; set; } = DragMode.Plane;

    public bool RequireSelection { get; set; } = true;

    /// <summary>Sideways mode: world units moved per reference pixel of finger movement.</summary>
    public float Sensitivity { get; set; } = 0.01f;

    /// <summary>The camera whose rays the plane mode follows; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    /// <summary>A finger went down on this object (told whether or not selection is required).</summary>
    public UiEvent<Finger> OnSelected { get; } = new();

    /// <summary>A finger that went down on this object came up.</summary>
    public UiEvent<Finger> OnDeselected { get; } = new();

    public bool IsSelected => selecting.Count > 0;

    void IFingerDownHandler.OnFingerDown(Finger finger)
    {
        selecting.Add(finger);
        OnSelected.Invoke(finger);
    }

    internal void FingerMoved(Finger finger)
    {
        if (finger.ScreenDelta == Vector2.Zero || (RequireSelection && !selecting.Contains(finger)))
        {
            return;
        }

        if (Mode == DragMode.Sideways)
        {
            Transform.LocalPosition += new Vector3(finger.ScaledDelta.X * Sensitivity, 0f, 0f);
            return;
        }

        if ((Camera ?? Camera.Main) is not { } camera)
        {
            return;
        }

        var height = Transform.Position.Y;
        var before = OnPlane(camera, finger.ScreenPosition - finger.ScreenDelta, height);
        var after = OnPlane(camera, finger.ScreenPosition, height);
        if (before is { } a && after is { } b)
        {
            Transform.Position += b - a;
        }
    }

    internal void FingerGone(Finger finger)
    {
        if (selecting.Remove(finger))
        {
            OnDeselected.Invoke(finger);
        }
    }

    internal override void EngineEnable() => World.Current.Input.AddDragger(this);

    internal override void EngineDisable()
    {
        World.Current.Input.RemoveDragger(this);
        selecting.Clear();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        selecting = [];
    }

    /// <summary>Where the ray through a screen point meets the horizontal plane y = <paramref name="height"/>, if in front of the camera.</summary>
    private static Vector3? OnPlane(Camera camera, Vector2 screen, float height)
    {
        var ray = camera.ScreenPointToRay(screen, Screen.Width, Screen.Height);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var distance = (height - ray.Origin.Y) / ray.Direction.Y;
        return distance > 0 ? ray.GetPoint(distance) : null;
    }
}
