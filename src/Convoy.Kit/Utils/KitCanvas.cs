using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>
/// The kit's own canvas, over every game screen: the simulated advertisements, the consent dialog and the
/// mediation debugger live here, and further kit screens are built on it with <see cref="KitUi"/>.
/// </summary>
public sealed class KitCanvas : Behaviour
{
    public const string ObjectName = "KitCanvas";

    /// <summary>Above the game's canvases, so an advertisement covers and shields them.</summary>
    public const int SortOrder = 1000;

    protected override void Awake()
    {
        if (BaseManager.QVMANAGER is { } kit)
        {
            kit.canvas = this;
        }
    }
}
