using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;

namespace Convoy.Game.Scenes;

/// <summary>
/// The new-car screen's picture. It shows before the next level load raises "CarIndex", so it shows the
/// car that raise brings (the last car stays the last).
/// </summary>
public sealed class NextCarPicture : Behaviour
{
    public Image? Render;
    public List<Texture2D> pictures = [];

    protected override void OnEnable()
    {
        var next = Math.Min(Prefs.GetInt(PrefKeys.CarIndex) + 1, Ending.LastCar);
        if (Render is not null && next >= 0 && next < pictures.Count)
        {
            Render.Sprite = pictures[next];
        }
    }
}
