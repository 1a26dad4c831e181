/*
 * Builds one template per obstacle: a tagged root with its behaviour and collider, then the
 * visible model beneath it, with the references the behaviour needs stored in its fields. Crate,
 * barrel, man and end box show their health as a number from HpLabel, while the wall and the
 * fractured box use a bar from FillBar. Loose pieces go through LooseBody and are collected in the
 * behaviour's rb list. Child order and child names matter: some children are reached by index, and
 * motions find their target by name.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The destructible obstacles: crate (with the cone, bar and inert barrel it can also be), explosive
/// barrel, brick wall, fractured box with its prize, man and end box. Solid colliders on the roots; the
/// loose parts (bricks, panels, a carried cube) are kinematic bodies of their own until they fly.
/// </summary>
internal static class TrackObstacleTemplates
{
    /// <summary>
    /// Wall size in bricks; collider, brick positions and bar height are all worked out from these
    /// two, so they can be changed without touching the builder.
    /// </summary>
    public const int WallColumns = 7;
    public const int WallRows = 3;
    public const float CrateSize = 1.6f;

    private static readonly Color HpColor = Color.White;
    private static readonly Color HpOutline = new(0.12f, 0.1f, 0.15f);
    private static readonly Color ConeOrange = new(1f, 0.5f, 0.1f);
    private static readonly Color BarrelRed = new(0.85f, 0.15f, 0.12f);
    private static readonly Color BarrelBand = new(1f, 0.85f, 0.15f);
    private static readonly Color InertBarrel = new(0.3f, 0.5f, 0.75f);
    private static readonly Color Brick = new(0.8f, 0.36f, 0.24f);
    private static readonly Color Shirt = new(0.2f, 0.45f, 0.95f);
    private static readonly Color Trousers = new(0.18f, 0.2f, 0.32f);
    private static readonly Color Skin = new(1f, 0.8f, 0.62f);
    private static readonly Color Dead = new(0.45f, 0.45f, 0.48f);
    private static readonly Color BarBack = new(0.12f, 0.12f, 0.16f);
    private static readonly Color BarFill = new(0.35f, 0.95f, 0.35f);

    /// <summary>A crate; the other hurdle types show their own model, chosen at start.</summary>
    public static GameObject Crate(TrackParts parts)
    {
        // All four hurdle models are built into the one template, and only the crate is left
        // active. The behaviour can then change type by switching models and copying the matching
        // collider values.
        var root = GameObject.CreateTemplate(nameof(Box));
        root.Tag = "Box";
        var box = root.AddComponent<Box>();
        root.AddComponent<BoxCollider>();
        root.AddComponent<AudioSource>();
        box.BaseHealth = 10f;
        box.particlesBox = parts.Break;
        box.RedCollectGateParticle = parts.RedCollect;

        var crate = Shapes.Box(root.Transform, "Crate", new Vector3(0f, CrateSize / 2f, 0f), new Vector3(CrateSize), Color.White);
        crate.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = parts.Crate;
        // The label hangs on the crate, not the root, so it shares the crate's scale and punch and
        // disappears with it. In the crate's units the top face is at 0.5, so 0.9 floats above it,
        // about 2.24 over the ground.
        box.hpText = HpLabel(crate.Transform, new Vector3(0f, 0.9f, 0f));

        var cone = Shapes.Empty(root.Transform, "Cone", Vector3.Zero);
        Shapes.Part(cone.Transform, "Body", PrimitiveMesh.Cone, new Vector3(0f, 0.7f, 0f), new Vector3(0.85f, 1.3f, 0.85f), ConeOrange);
        Shapes.Box(cone.Transform, "Foot", new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f), ConeOrange);

        var bar = Shapes.Empty(root.Transform, "Bar", Vector3.Zero);
        var stripes = TrackTextures.Stripes();
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Box(bar.Transform, side < 0f ? "LegL" : "LegR", new Vector3(side * 1.2f, 0.5f, 0f), new Vector3(0.14f, 1f, 0.14f), Palette.Steel);
        }

        // The beam is 2.6 wide, reaching past the legs at ±1.2, and the stripe texture is repeated
        // twice along it.
        var beam = Shapes.Box(bar.Transform, "Beam", new Vector3(0f, 0.9f, 0f), new Vector3(2.6f, 0.32f, 0.16f), Color.White);
        beam.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = stripes;
        beam.GetComponent<MeshRenderer>()!.SharedMaterial.MainTextureScale = new Vector2(2f, 1f);

        var barrel = Shapes.Empty(root.Transform, "Barrel", Vector3.Zero);
        Shapes.Part(barrel.Transform, "Body", PrimitiveMesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.4f, 1f), InertBarrel);
        Shapes.Part(barrel.Transform, "Band", PrimitiveMesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.04f, 0.2f, 1.04f), Palette.DarkSteel);

        // By hurdle type number: crate, cone, bar, inert barrel.
        box.hurdleModels = [crate, cone, bar, barrel];
        cone.SetActive(false);
        bar.SetActive(false);
        barrel.SetActive(false);
        // Centres and sizes share the index of hurdleModels, so a new type needs an entry in all
        // three arrays. Each centre is half the height, which puts the collider's bottom on the
        // ground: the cone is 1.3 high with its centre at 0.65.
        box.hurdleCenters = [new(0f, CrateSize / 2f, 0f), new(0f, 0.65f, 0f), new(0f, 0.6f, 0f), new(0f, 0.7f, 0f)];
        box.hurdleSizes = [new(CrateSize), new(0.9f, 1.3f, 0.9f), new(2.6f, 1.2f, 0.3f), new(1f, 1.4f, 1f)];
        // The collider starts with the values of type 0, matching the one model left active.
        root.GetComponent<BoxCollider>()!.Center = box.hurdleCenters[0];
        root.GetComponent<BoxCollider>()!.Size = box.hurdleSizes[0];

        var animator = root.AddComponent<Animator>();
        // The punch targets the child named Crate, so renaming that child means changing this
        // string too.
        animator.AddTriggerMotion("Hit", Motion.PunchScale(0.18f, 0.25f).On("Crate"));
        box.ani = animator;
        return root;
    }

    public static GameObject ExplosiveBarrel(TrackParts parts)
    {
        var root = GameObject.CreateTemplate(nameof(Barrel));
        root.Tag = "Box";
        var barrel = root.AddComponent<Barrel>();
        var collider = root.AddComponent<BoxCollider>();
        // Same centre and size as the body cylinder below, so the box encloses it exactly, from
        // the ground to 1.5.
        collider.Center = new Vector3(0f, 0.75f, 0f);
        collider.Size = new Vector3(1.1f, 1.5f, 1.1f);
        barrel.audioSource = root.AddComponent<AudioSource>();
        barrel.BaseHealth = 10f;
        barrel.BarrelExplosion = parts.Explosion;
        barrel.RedCollectGateParticle = parts.RedCollect;

        var body = Shapes.Part(root.Transform, "Body", PrimitiveMesh.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(1.1f, 1.5f, 1.1f), BarrelRed);
        // As a child of the body, the band is measured in fractions of it: 1.04 of 1.1 makes it
        // about 1.14 wide, just proud of the surface, and 0.16 of 1.5 makes it 0.24 high.
        Shapes.Part(body.Transform, "Band", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.04f, 0.16f, 1.04f), BarrelBand);
        // Placed on the root, so the number keeps its size while the body is punched.
        barrel.hpText = HpLabel(root.Transform, new Vector3(0f, 2.05f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.AddTriggerMotion("Hit", Motion.PunchScale(0.15f, 0.25f).On("Body"));
        barrel.ani = animator;
        return root;
    }

    /// <summary>A 7 × 3 wall of kinematic bricks across half the road, its bar above; child 0 holds the bricks and no collider.</summary>
    public static GameObject Wall(TrackParts parts)
    {
        const float brickWidth = 0.64f;
        const float brickHeight = 0.9f;
        var root = GameObject.CreateTemplate(nameof(BrickWall));
        root.Tag = "Box";
        var wall = root.AddComponent<BrickWall>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, WallRows * brickHeight / 2f, 0f);
        // Seven bricks of 0.64 and three of 0.9 make 4.48 by 2.7; the small margins give a
        // collider of 4.58 by 2.75 that encloses the whole wall.
        collider.Size = new Vector3((WallColumns * brickWidth) + 0.1f, (WallRows * brickHeight) + 0.05f, 0.7f);
        root.AddComponent<AudioSource>();
        wall.BaseHealth = 10f;
        wall.RedCollectGateParticle = parts.RedCollect;

        // Must stay the first child created, since the bricks are looked up at child index 0. The
        // bar is therefore added after the loops.
        var bricks = Shapes.Empty(root.Transform, "Bricks", Vector3.Zero);
        for (var row = 0; row < WallRows; row++)
        {
            for (var column = 0; column < WallColumns; column++)
            {
                var shade = (row + column) % 2 == 0 ? Brick : Shapes.Darker(Brick, 0.85f);
                // Columns are centred on the root: column 0 lies at -1.92, column 3 at 0 and
                // column 6 at 1.92. Rows stand on the ground, with centres at 0.45, 1.35 and 2.25.
                var position = new Vector3((column - ((WallColumns - 1) / 2f)) * brickWidth, (row + 0.5f) * brickHeight, 0f);
                // Each brick is 0.03 smaller than its cell, which leaves a visible joint. The
                // number in the name runs row by row from 0 to 20, the same order in which the
                // bodies enter rb.
                var brick = Shapes.Box(bricks.Transform, $"Brick{(row * WallColumns) + column}", position, new Vector3(brickWidth - 0.03f, brickHeight - 0.03f, 0.6f), shade);
                brick.AddComponent<BoxCollider>();
                wall.rb.Add(LooseBody(brick, 1.5f));
            }
        }

        wall.Bar = FillBar(root.Transform, new Vector3(0f, (WallRows * brickHeight) + 0.45f, 0f), 2.4f);
        return root;
    }

    /// <summary>Five loose panels around a prize cube, which sits in the box's inner holder.</summary>
    public static GameObject Fractured(TrackParts parts, Texture2D rainbowFace)
    {
        const float size = 1.7f;
        const float thick = 0.14f;
        var root = GameObject.CreateTemplate(nameof(BoxFractured));
        root.Tag = "Box";
        var box = root.AddComponent<BoxFractured>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, size / 2f, 0f);
        // Slightly larger than the 1.7 box, so the root's collider covers the outer faces of the
        // panels.
        collider.Size = new Vector3(size + 0.05f);
        root.AddComponent<AudioSource>();
        box.BaseHealth = 10f;
        box.RedCollectGateParticle = parts.RedCollect;

        // The holder sits at the box's centre, 0.85 up, which lets the prize stay at its local
        // zero.
        var inner = Shapes.Empty(root.Transform, "Inner", new Vector3(0f, size / 2f, 0f));
        box.innerChild = inner;
        var prizeObject = Shapes.Box(inner.Transform, "Prize", Vector3.Zero, new Vector3(1.05f), Color.White);
        prizeObject.Tag = "Cube";
        var prize = prizeObject.AddComponent<BoxFracturedChild>();
        box.prize = prize;
        // The prize is enclosed by the panels, so its collider starts switched off and takes no
        // part in collisions until it is enabled.
        prizeObject.AddComponent<BoxCollider>().Enabled = false;
        prizeObject.AddComponent<AudioSource>();
        prize.particlesBox = parts.Pickup;
        prize.rainbowFace = rainbowFace;
        var prizeAnimator = prizeObject.AddComponent<Animator>();
        prizeAnimator.AddTriggerMotion("Hit", Motion.PunchScale(0.15f, 0.2f));
        prize.ani = prizeAnimator;

        var wood = parts.Crate;
        // Distance from the centre to the middle of a side panel: (1.7 - 0.14) / 2 = 0.78, which
        // puts the outer face at 0.85. Side and top panels are shortened by two thicknesses, to
        // 1.42, so they fit between their neighbours without overlapping. There is no bottom
        // panel.
        var half = (size - thick) / 2f;
        (string Name, Vector3 Position, Vector3 Scale)[] panels =
        [
            ("Front", new Vector3(0f, size / 2f, -half), new Vector3(size, size, thick)),
            ("Back", new Vector3(0f, size / 2f, half), new Vector3(size, size, thick)),
            ("Left", new Vector3(-half, size / 2f, 0f), new Vector3(thick, size, size - (2f * thick))),
            ("Right", new Vector3(half, size / 2f, 0f), new Vector3(thick, size, size - (2f * thick))),
            ("Top", new Vector3(0f, size - (thick / 2f), 0f), new Vector3(size - (2f * thick), thick, size - (2f * thick))),
        ];
        var holder = Shapes.Empty(root.Transform, "Panels", Vector3.Zero);
        foreach (var (name, position, scale) in panels)
        {
            var panel = Shapes.Box(holder.Transform, name, position, scale, Color.White);
            panel.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = wood;
            panel.AddComponent<BoxCollider>();
            box.rb.Add(LooseBody(panel, 1f));
        }

        box.Bar = FillBar(root.Transform, new Vector3(0f, size + 0.5f, 0f), 1.8f);
        return root;
    }

    /// <summary>A low-poly man (legs, body, head, arms) who flinches and falls over backwards; he may carry a cube.</summary>
    public static GameObject Figure(TrackParts parts)
    {
        // The man is split into a whole figure and an upper part, each with a pivot of its own, so
        // that falling and flinching can move different joints.
        var root = GameObject.CreateTemplate(nameof(Man));
        root.Tag = "Man";
        var man = root.AddComponent<Man>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.95f, 0f);
        collider.Size = new Vector3(0.9f, 1.9f, 0.6f);
        man.audioSource1 = root.AddComponent<AudioSource>();
        man.BaseHealth = 10f;
        man.particlesBox = parts.Blood;
        man.RedCollectGateParticle = parts.RedCollect;
        man.DeathMat = new Material("ManDead") { Color = Dead };

        // Its origin is at the feet, so rotating this holder tips legs and upper part together
        // about the ground.
        var figure = Shapes.Empty(root.Transform, "Figure", Vector3.Zero);
        var legs = Shapes.Box(figure.Transform, "Legs", new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.8f, 0.3f), Trousers);
        // The pivot is at 0.8, the top of the legs, so the flinch bends him at the waist. Parts
        // below are placed relative to it: the torso's 0.36 is 1.16 above the ground.
        var upper = Shapes.Empty(figure.Transform, "Upper", new Vector3(0f, 0.8f, 0f));
        var torso = Shapes.Box(upper.Transform, "Body", new Vector3(0f, 0.36f, 0f), new Vector3(0.62f, 0.72f, 0.34f), Shirt);
        Shapes.Part(upper.Transform, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.94f, 0f), new Vector3(0.4f), Skin);
        var armLeft = Shapes.Box(upper.Transform, "ArmL", new Vector3(-0.42f, 0.36f, 0f), new Vector3(0.17f, 0.64f, 0.2f), Shirt);
        var armRight = Shapes.Box(upper.Transform, "ArmR", new Vector3(0.42f, 0.36f, 0f), new Vector3(0.17f, 0.64f, 0.2f), Shirt);
        // The head is not in this list, so a material applied through body leaves its skin colour
        // as it is.
        man.body = [legs.GetComponent<MeshRenderer>()!, torso.GetComponent<MeshRenderer>()!, armLeft.GetComponent<MeshRenderer>()!, armRight.GetComponent<MeshRenderer>()!];

        // Hit from the front (-z), he tips backwards about his feet.
        var death = root.AddComponent<Animator>();
        death.AddTriggerMotion("Death", Motion.FallOver(Vector3.UnitX, 0.55f).On("Figure"));
        man.ani = death;
        // A second animator on the upper part keeps the flinch apart from the fall: Hit goes to
        // ani2 and turns only this holder, Death goes to ani and turns the whole figure.
        var flinch = upper.AddComponent<Animator>();
        flinch.AddTriggerMotion("Hit", Motion.Punch(new Vector3(14f, 0f, 0f), 0.3f, MotionChannel.Rotation, 2));
        man.ani2 = flinch;
        // Belongs to the root, not the figure, so the number stays upright when he falls.
        man.hpText = HpLabel(root.Transform, new Vector3(0f, 2.3f, 0f));

        // Held in front, clear of his collider; only its height is free once he lets go.
        var cube = Shapes.Box(root.Transform, "CarriedCube", new Vector3(0f, 1f, -0.66f), new Vector3(0.55f), new Color(1f, 0.78f, 0.2f));
        cube.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = parts.Crate;
        cube.AddComponent<BoxCollider>();
        // Held by constraints here, not by IsKinematic as in LooseBody; with position and rotation
        // all frozen, the cube stays put until the constraints are changed.
        var body = cube.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
        man.ChildCubeRigidbody = body;
        // Hidden by default, so a man carries nothing unless the cube is switched on.
        cube.SetActive(false);
        return root;
    }

    /// <summary>A finish-area box: child 0 is the model with the label; children 1 to 3 are left for what the finish area hides in it.</summary>
    public static GameObject FinishBox(TrackParts parts)
    {
        const float size = 1.4f;
        var root = GameObject.CreateTemplate(nameof(EndBox));
        root.Tag = "EndBox";
        var box = root.AddComponent<EndBox>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, size / 2f, 0f);
        collider.Size = new Vector3(size);
        box.BaseHealth = 10;
        box.particlesBox = parts.Break;
        box.RedCollectGateParticle = parts.RedCollect;
        // Created first so that it is child 0. The model carries both the label and the punch
        // motion, so the number moves along when the box is hit.
        var model = Shapes.Box(root.Transform, "Model", new Vector3(0f, size / 2f, 0f), new Vector3(size), Color.White);
        model.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = TrackTextures.EndBoxFace();
        box.boxRenderer = model.GetComponent<MeshRenderer>();
        // In the model's units, where the top face is at 0.5; scaled by 1.4 the label ends up
        // about 1.89 above the ground.
        box.hpText = HpLabel(model.Transform, new Vector3(0f, 0.85f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.AddTriggerMotion("Hit", Motion.PunchScale(0.15f, 0.25f).On("Model"));
        box.ani = animator;
        return root;
    }

    /// <summary>
    /// Kinematic bodies are not moved by forces or gravity, so the pieces hold their shape until
    /// the flag is cleared. Mass and drag are set now and count from then on.
    /// </summary>
    private static Rigidbody LooseBody(GameObject part, float mass)
    {
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = mass;
        body.AngularDrag = 0.5f;
        return body;
    }

    /// <summary>
    /// No text is set here; the behaviour that receives the label has to write the health into it.
    /// </summary>
    private static WorldLabel HpLabel(Transform parent, Vector3 position)
    {
        var label = Shapes.Empty(parent, "HpText", position).AddComponent<WorldLabel>();
        label.FontSize = 0.55f;
        label.Color = HpColor;
        label.OutlineColor = HpOutline;
        label.OutlineWidth = 0.14f;
        return label;
    }

    /// <summary>A bar holder (hidden when the obstacle breaks) with a dark back and the green fill in front of it.</summary>
    private static WorldFillBar FillBar(Transform parent, Vector3 position, float width)
    {
        var holder = Shapes.Empty(parent, "BarHolder", position);
        // The back is 0.1 wider and 0.08 higher than the fill, which leaves a dark rim of 0.05 at
        // the ends and 0.04 above and below.
        Shapes.Part(holder.Transform, "Back", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width + 0.1f, 0.26f, 0.05f), BarBack, unlit: true);
        // Shifted 0.04 towards the viewer, so the front of the fill is at -0.065 and that of the
        // back at -0.025; at equal depth the two would flicker.
        var barObject = Shapes.Empty(holder.Transform, "Bar", new Vector3(0f, 0f, -0.04f));
        var fill = Shapes.Part(barObject.Transform, "Fill", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width, 0.18f, 0.05f), BarFill, unlit: true);
        var bar = barObject.AddComponent<WorldFillBar>();
        bar.Fill = fill.Transform;
        // The same width as the fill's own x scale, so the bar starts out full and the component
        // knows the full length.
        bar.Width = width;
        return bar;
    }
}
