using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Keeps a full-screen layout clear of the banner advertisement: while a banner shows at the bottom of
/// the screen, the layout's bottom edge sits on top of it, so everything anchored there moves up with it
/// and no button is under the banner.
/// </summary>
public sealed class BannerSpace : Behaviour
{
    private RectTransform? rect;
    private float applied = -1f;

    /// <summary>The strip kept free now, in reference units.</summary>
    public float Inset => applied < 0f ? 0f : applied;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnEnable() => Apply();

    /// <summary>Before the cameras and the drawing, so a banner that appeared this frame is already kept clear.</summary>
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (rect is null)
        {
            return;
        }

        var pixels = World.Current.Services.Get<IBannerArea>()?.HeightPixels ?? 0f;
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var inset = pixels > 0f && scale > 0f ? pixels / scale : 0f;
        if (inset == applied)
        {
            return;
        }

        applied = inset;
        rect.SetStretch(bottom: inset);
    }
}
