using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A star over a collectable block, filled like a fill image: <see cref="FillAmount"/> picks one of the
/// pictures in <see cref="Frames"/> (empty first, full last) for the sprite on the same object.
/// </summary>
public sealed class StarFill : Behaviour
{
    /// <summary>Fill above this reads as a full star, as the block's star counting has it.</summary>
    public const float FullAt = 0.99f;

    public List<Texture2D> Frames = [];

    private float fillAmount;

    /// <summary>Clamped to [0, 1] as a fill image's amount is.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Show();
        }
    }

    protected override void Awake() => Show();

    private void Show()
    {
        if (Frames.Count == 0 || GetComponent<SpriteRenderer>() is not { } sprite)
        {
            return;
        }

        // Only a star that counts as full shows the full picture; the rest step up from empty.
        var last = Frames.Count - 1;
        var frame = fillAmount > FullAt ? last : Math.Min(last - 1, (int)(fillAmount * last));
        sprite.Sprite = Frames[Math.Max(0, frame)];
    }
}
