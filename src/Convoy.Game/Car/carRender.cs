using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>Shows the picture of the current car level whenever its screen is switched on.</summary>
public sealed class carRender : Behaviour
{
    public Image? Render;
    public List<Texture2D> carrenders = [];

    protected override void OnEnable()
    {
        var car = Prefs.GetInt(PrefKeys.CarIndex);
        if (Render is not null && car >= 0 && car < carrenders.Count)
        {
            Render.Sprite = carrenders[car];
        }
    }
}
