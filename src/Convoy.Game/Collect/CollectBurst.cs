using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>The pickup burst the collectables share: a copy of a template that flies the pickup's own face.</summary>
internal static class CollectBurst
{
    /// <summary>
    /// Shows a copy of <paramref name="template"/> at <paramref name="position"/> with no rotation for
    /// <paramref name="lifetime"/> seconds, its particles flying <paramref name="face"/>.
    /// </summary>
    public static GameObject? Play(GameObject? template, Vector3 position, Texture2D? face, float lifetime = 3f)
    {
        if (template is null)
        {
            return null;
        }

        var copy = World.Current.Effects.Spawn(template, position, Quaternion.Identity, lifetime);
        if (OwnMaterial(template, copy) is { } fx)
        {
            fx.Material.MainTexture = face;
            fx.Play();
        }

        return copy;
    }

    /// <summary>
    /// The particles of <paramref name="copy"/>, wearing a material of their own: the effect's material is
    /// shared with its template, so a copy gets its own, once, before it is textured.
    /// </summary>
    public static ParticleEffect? OwnMaterial(GameObject template, GameObject copy)
    {
        if (copy.GetComponentInChildren<ParticleEffect>(includeInactive: true) is not { } fx)
        {
            return null;
        }

        if (template.GetComponentInChildren<ParticleEffect>() is { } original && ReferenceEquals(fx.Material, original.Material))
        {
            fx.Material = fx.Material.Clone();
        }

        return fx;
    }

    /// <summary>The grid's face picture of a cube of <paramref name="cubeType"/> at 1-based <paramref name="level"/>, or null.</summary>
    public static Texture2D? Face(int cubeType, int level)
    {
        if (GridManager.FolderOf(cubeType) is not { } folder || level < 1)
        {
            return null;
        }

        var path = (uint)cubeType < FaceTypes && level <= KeptFaceLevels
            ? FacePaths[cubeType][level - 1]!
            : folder + (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return World.Current.Resources.Load<Texture2D>(path);
    }

    // Every hit that raises a block's level looks its face up: the names are made up front.
    private const int FaceTypes = 8;
    private const int KeptFaceLevels = 64;

    private static readonly string?[][] FacePaths = FacePathTable();

    private static string?[][] FacePathTable()
    {
        var table = new string?[FaceTypes][];
        for (var type = 0; type < FaceTypes; type++)
        {
            table[type] = new string?[KeptFaceLevels];
            if (GridManager.FolderOf(type) is { } folder)
            {
                for (var i = 0; i < KeptFaceLevels; i++)
                {
                    table[type][i] = folder + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }

        return table;
    }
}
