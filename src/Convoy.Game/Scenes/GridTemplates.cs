using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// Templates of the garage grid: the cell block with its "Plate", the cube of each kind and the
/// delete effect. Heights are relative to the block, which stands at y = 0: a resting cube's centre is
/// 0.75 below it, on the block's tile.
/// </summary>
internal static class GridTemplates
{
    /// <summary>Where a cube of each kind gets its tag (the drag handler knows cubes by these).</summary>
    public static readonly string[] CubeTags = ["Cube", "Cube1", "Cube2"];

    /// <summary>Top of a block's tile, where resting cubes stand.</summary>
    public const float TileTop = -1.17f;

    public static GameObject Block()
    {
        var block = GameObject.CreateTemplate("Block");
        block.AddComponent<GridBlock>();
        Shapes.Box(block.Transform, "Base", new Vector3(0f, -1.32f, 0f), new Vector3(1.4f, 0.3f, 1.4f), Palette.BlockBase);

        // The plate reaches up to where a held cube hangs, so a cube touches it both resting and held.
        var plate = Shapes.Empty(block.Transform, "Plate", new Vector3(0f, -1.15f, 0f));
        plate.Tag = "Plate";
        var collider = plate.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.1f, 0.95f, 1.1f);
        collider.Center = new Vector3(0f, 0.125f, 0f);
        Shapes.Box(plate.Transform, "Tile", new Vector3(0f, 0f, 0f), new Vector3(1.22f, 0.06f, 1.22f), Palette.BlockTile);
        return block;
    }

    /// <summary>A cube of grid type 1 to 3; its face texture is set when it is placed.</summary>
    public static GameObject Cube(int type)
    {
        var kind = type - 1;
        var cube = CubeShell(Palette.CubeKindNames[kind] + "Cube", CubeTags[kind], Palette.CubeKind[kind], null);
        return cube;
    }

    public static GameObject RainbowCube(Texture2D face) => CubeShell("RainbowCube", "Cube", Palette.Rainbow, face);

    /// <summary>The effect a deleted cube leaves on the delete zone.</summary>
    public static GameObject DeleteParticle()
    {
        var root = GameObject.CreateTemplate("DeleteCubeParticle");
        var fx = root.AddComponent<ParticleEffect>();
        ParticlePresets.CubeBurst(fx, 36, Color.White, 0.18f, 4.5f);
        fx.ShapeRadius = 0.5f;
        fx.PrepareBuffer();
        return root;
    }

    private static GameObject CubeShell(string name, string tag, Color accent, Texture2D? face)
    {
        var cube = GameObject.CreateTemplate(name);
        cube.Tag = tag;
        cube.Transform.LocalScale = new Vector3(CubeDragHandler.RestingScale);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material(name) { Color = Color.White, MainTexture = face };

        // Solid for the plates and the delete zone, a trigger for other cubes; the body is what makes
        // the contacts count, frozen so physics never moves it (the finger does).
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<BoxCollider>().IsTrigger = true;
        var body = cube.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;

        var drag = cube.AddComponent<DragTranslate>();
        drag.Mode = DragMode.Plane;
        drag.RequireSelection = true;
        var constraint = cube.AddComponent<ConstrainToAxis>();
        constraint.Axis = Axis.Y;
        constraint.Minimum = CubeDragHandler.RestingHeight;
        constraint.Maximum = CubeDragHandler.RestingHeight;
        var handler = cube.AddComponent<CubeDragHandler>();
        handler.ConstrainToAxis = constraint;
        drag.OnSelected.AddListener(handler.OnFingerDown);
        drag.OnDeselected.AddListener(handler.OnMouseUpLean);

        // Children: 0 the merge burst, 1 the dark foot, 2 the green ring (the handler finds it by position).
        var burst = Shapes.Empty(cube.Transform, "MergeParticles", new Vector3(0f, 0.2f, 0f));
        var fx = burst.AddComponent<ParticleEffect>();
        ParticlePresets.CubeBurst(fx, 24, accent, 0.14f, 3.5f);
        fx.PrepareBuffer();
        handler.mergeParticles = fx;
        Shapes.Box(cube.Transform, "Foot", new Vector3(0f, -0.47f, 0f), new Vector3(1.06f, 0.08f, 1.06f), Shapes.Darker(accent, 0.55f));
        var ring = Shapes.Part(cube.Transform, "GreenRing", PrimitiveMesh.Cylinder, new Vector3(0f, -0.43f, 0f), new Vector3(1.55f, 0.05f, 1.55f), Palette.GreenRing, unlit: true);
        ring.SetActive(false);
        return cube;
    }
}
