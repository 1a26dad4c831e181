using System.Numerics;
using Convoy.Engine;

namespace Convoy.Game;

/// <summary>
/// A health bar standing in the world (walls, fractured boxes, the chest): <see cref="Fill"/> is a bar
/// of full length <see cref="Width"/> that shrinks towards its left end as the fill goes down.
/// </summary>
public sealed class WorldFillBar : Behaviour
{
    public Transform? Fill;
    public float Width = 2f;
    private float fillAmount = 1f;

    /// <summary>Between 0 and 1; NaN (a bar of no health at all) reads as empty.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
            Apply();
        }
    }

    private void Apply()
    {
        if (Fill is null)
        {
            return;
        }

        var length = Width * fillAmount;
        var scale = Fill.LocalScale;

        // A zero scale would make a degenerate box; an empty bar just hides its fill.
        Fill.GameObject.SetActive(length > 1e-4f);
        Fill.LocalScale = new Vector3(MathF.Max(length, 1e-4f), scale.Y, scale.Z);
        var position = Fill.LocalPosition;
        Fill.LocalPosition = new Vector3((length - Width) * 0.5f, position.Y, position.Z);
    }
}
