using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>The pickup burst the collectables share: a copy of a template that flies the pickup's own face.</summary>
internal static class CollectBurst
{
    /// <summary>
    /// Copies <paramref name="template"/> at <paramref name="position"/> with no rotation, gives its particles
    /// <paramref name="face"/> and plays it; destroyed after <paramref name="lifetime"/> seconds unless that is negative.
    /// </summary>
    public static GameObject? Play(GameObject? template, Vector3 position, Texture2D? face, float lifetime = 3f)
    {
        if (template is null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(template, position, Quaternion.Identity);
        if (copy.GetComponentInChildren<ParticleEffect>() is { } fx)
        {
            // The effect's material is shared with its template: the copy gets its own before it is textured.
            var material = fx.Material.Clone();
            material.MainTexture = face;
            fx.Material = material;
            fx.Play();
        }

        if (lifetime >= 0f)
        {
            GameObject.Destroy(copy, lifetime);
        }

        return copy;
    }

    /// <summary>The grid's face picture of a cube of <paramref name="cubeType"/> at 1-based <paramref name="level"/>, or null.</summary>
    public static Texture2D? Face(int cubeType, int level)
    {
        if (GridManager.FolderOf(cubeType) is not { } folder || level < 1)
        {
            return null;
        }

        return World.Current.Resources.Load<Texture2D>(folder + (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
