using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Routines;

namespace Convoy.Game;

/// <summary>
/// The loose parts of a wall or a fractured box (bricks, panels): kinematic bodies that fly when knocked
/// loose or when the whole piece breaks, and are hidden a moment later.
/// </summary>
public static class LoosePanels
{
    /// <summary>Parts are hidden this long after their piece breaks.</summary>
    public const float HideDelay = 0.75f;

    /// <summary>Lets a kinematic part fly: it falls from now on and is thrown away from the blast.</summary>
    public static void Loosen(Rigidbody? body, Vector3 blast, float radius, float upwardsModifier)
    {
        if (body is null || body.IsDestroyed)
        {
            return;
        }

        body.IsKinematic = false;
        body.AddExplosionForce(1000f, blast, radius, upwardsModifier);
    }

    /// <summary>
    /// The piece breaks: every part is blown out from <paramref name="owner"/>'s position, the health bar's
    /// holder goes, and the piece's own collider is switched off so what stands inside can be reached.
    /// </summary>
    public static void BlowOut(Behaviour owner, IReadOnlyList<Rigidbody> parts, WorldFillBar? bar)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(parts);
        for (var i = 0; i < parts.Count; i++)
        {
            Loosen(parts[i], owner.Transform.Position, 1f, 0.5f);
        }

        bar?.Transform.Parent?.GameObject.SetActive(false);
        if (owner.GetComponent<BoxCollider>() is { } own)
        {
            own.Enabled = false;
        }
    }

    /// <summary>Hides every part; a piece calls it <see cref="HideDelay"/> after it broke.</summary>
    public static void Hide(List<Rigidbody> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        foreach (var part in parts)
        {
            if (part is { IsDestroyed: false })
            {
                part.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The bar shows what is left of the health the piece started the run with.</summary>
    public static void ShowHealth(WorldFillBar? bar, float hp, float hpTemp)
    {
        if (bar is not null)
        {
            bar.FillAmount = hp / hpTemp;
        }
    }
}
