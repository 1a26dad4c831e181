using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The road the run takes: from the garage door along +z, 9 wide (x from −4.5 to 4.5), its surface at
/// the garage floor's height, with dashed lane lines, solid edge lines and red and white kerbs. The
/// scenery beside it belongs to the environments.
/// </summary>
internal static class Road
{
    public const float HalfWidth = 4.5f;

    /// <summary>Long enough for the longest layout with its finish area and the boss driving off ahead.</summary>
    public const float Length = 340f;

    /// <summary>One picture of the surface covers this much road.</summary>
    private const float TileLength = 6f;

    public static float StartZ => Garage.DoorZ;

    public static float CenterZ => StartZ + (Length / 2f);

    public static GameObject Build()
    {
        var road = GameObject.CreateTemplate("Road");
        var root = road.Transform;
        var y = Garage.FloorY;

        // The body stands a little above the fields either side; its top is the surface the cars drive on.
        Shapes.Box(root, "Body", new Vector3(0f, y - 0.2f, CenterZ), new Vector3(HalfWidth * 2f, 0.4f, Length), new Color(0.3f, 0.31f, 0.34f));
        var surface = Shapes.Part(root, "Surface", PrimitiveMesh.Plane, new Vector3(0f, y + 0.004f, CenterZ), new Vector3(HalfWidth * 2f, 1f, Length), Color.White);
        var material = surface.GetComponent<MeshRenderer>()!.SharedMaterial;
        material.MainTexture = Asphalt();
        material.MainTextureScale = new Vector2(1f, Length / TileLength);
        surface.GetComponent<MeshRenderer>()!.CastShadows = false;

        var kerb = Kerb();
        foreach (var side in new[] { -1f, 1f })
        {
            var strip = Shapes.Box(root, side < 0f ? "KerbL" : "KerbR", new Vector3(side * (HalfWidth + 0.25f), y + 0.02f, CenterZ), new Vector3(0.5f, 0.2f, Length), Color.White);
            var kerbMaterial = strip.GetComponent<MeshRenderer>()!.SharedMaterial;
            kerbMaterial.MainTexture = kerb;
            kerbMaterial.MainTextureScale = new Vector2(1f, Length / 3f);
        }

        return road;
    }

    /// <summary>Asphalt with the edge lines at ±4.2 and two dashed lane lines at ±1.5, one dash per picture.</summary>
    private static Texture2D Asphalt()
    {
        const int PixelsPerUnit = 16;
        var width = (int)(HalfWidth * 2f * PixelsPerUnit);
        var height = (int)(TileLength * PixelsPerUnit);
        var c = new PixelCanvas(width, height);
        c.Fill(new Color(0.36f, 0.37f, 0.4f));

        // A few darker and lighter specks, so the road shows that it moves.
        var random = new RandomSource(11);
        for (var k = 0; k < 260; k++)
        {
            var shade = 0.3f + (random.Value * 0.14f);
            c.FillRect(random.Range(0, width), random.Range(0, height), 2, 2, new Color(shade, shade, shade + 0.02f));
        }

        int X(float x) => (int)((x + HalfWidth) * PixelsPerUnit);
        var white = new Color(0.95f, 0.95f, 0.92f);
        c.FillRect(X(-4.2f) - 2, 0, 4, height, white);
        c.FillRect(X(4.2f) - 2, 0, 4, height, white);
        var dash = (int)(2.5f * PixelsPerUnit);
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            c.FillRect(X(x) - 2, (height - dash) / 2, 4, dash, white);
        }

        return c.ToTexture("Road/Asphalt");
    }

    private static Texture2D Kerb()
    {
        var c = new PixelCanvas(8, 32);
        c.FillRect(0, 0, 8, 16, new Color(0.9f, 0.15f, 0.15f));
        c.FillRect(0, 16, 8, 16, new Color(0.97f, 0.97f, 0.97f));
        return c.ToTexture("Road/Kerb");
    }
}
