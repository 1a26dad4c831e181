using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The "▶ AD" badge on every button that plays a rewarded advertisement: the play mark is a picture,
/// the word a label, so it reads in the player's language like the banner's own badge.
/// </summary>
public static class AdBadges
{
    public const string Name = "AdBadge";

    /// <summary>The key (and English text) of the badge's word.</summary>
    public const string Word = "AD";

    private static readonly Color Ink = new(0.16f, 0.1f, 0.05f);

    /// <summary>Puts a badge of <paramref name="size"/> (reference units, about 10:3) on <paramref name="button"/>.</summary>
    public static GameObject Place(Transform button, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var badge = Ui.Node(button, Name, anchor, position, size);
        Ui.Picture(badge, RunPictures.AdBadge());

        // Right of the play mark, which takes the left fifth of the pill; longer words shrink to fit.
        var word = size with { X = size.X * 0.76f, Y = size.Y * 0.8f };
        Ui.Label(badge.Transform, "Word", Word, new Vector2(1f, 0.5f), new Vector2(-(size.X * 0.03f), 0f), word, size.Y * 0.6f, Ink);
        return badge;
    }
}
