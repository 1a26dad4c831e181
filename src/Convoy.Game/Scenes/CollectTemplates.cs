/*
 * Builds the three pickup templates in code and registers them under the path constants.
 * RegisterAll makes the effect templates first, then hands them to one builder per pickup. Each
 * builder puts the collider, the behaviour and the animator on the root, hangs the visible shapes
 * below it and ties motions to those shapes by child name, so renaming a child means changing its
 * motion too. FinishTemplates calls the same builders for the end boxes, with a smaller size for
 * the block and the rainbow. The star pictures are drawn once and shared by the stars of all
 * blocks.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// Templates of the pickups on the track: the collectable block with its three stars, the gold coin and
/// the rainbow pickup. Each stands on the road at its origin and carries a solid collider, so bullets and
/// the car both reach it.
/// </summary>
public static class CollectTemplates
{
    public const string CollectableBlockPath = "Pieces/CollectableBlock";
    public const string MoneyPath = "Pieces/Money";
    public const string RainBowCubePath = "Pieces/RainBowCube";

    /// <summary>Star pictures from empty to full; a star shows the one nearest below its fill.</summary>
    public const int StarFrames = 11;

    /// <summary>Edge of a collectable block.</summary>
    public const float BlockSize = 1.3f;

    /// <summary>
    /// Drawn on first use and kept, so building another block costs no new textures. The list
    /// itself is handed out, not a copy: changing it through one star would change it for all of
    /// them.
    /// </summary>
    private static readonly Lazy<List<Texture2D>> Stars = new(DrawStars);

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // One burst template serves both the block and the rainbow cube, so a change made to it
        // shows on both.
        var burst = FinishEffects.CollectBurst();
        var collected = FinishEffects.CollectedSprite();
        resources.Register(CollectableBlockPath, CollectableBlock(resources, burst, collected));
        resources.Register(MoneyPath, Money(FinishEffects.MoneySparkle()));
        resources.Register(RainBowCubePath, RainBowCube(burst));
    }

    /// <summary>The block: a cube showing its kind's face, three stars above it, a punch when hit.</summary>
    internal static GameObject CollectableBlock(ResourceRegistry resources, GameObject burst, GameObject collected, float size = BlockSize)
    {
        var root = GameObject.CreateTemplate("CollectableBlock");
        root.Tag = "Cube";
        var block = root.AddComponent<CollectableBlock>();
        block.BaseHealth = 2f;
        block.particlesBox = burst;
        block.CollectedParticle = collected;
        block.audioSource1 = root.AddComponent<AudioSource>();
        block.audioSource2 = root.AddComponent<AudioSource>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size);
        // Raised by half its height so the box rests on y = 0, the road; the visible cube below
        // uses the same centre and size to match what bullets hit.
        collider.Center = new Vector3(0f, size / 2f, 0f);

        // The face until the run sets the block's own level.
        var face = resources.Contains(CubeFaceTextures.Name(CubeFaceTextures.GunKind, 0))
            ? resources.Load<Texture2D>(CubeFaceTextures.Name(CubeFaceTextures.GunKind, 0))
            : null;
        var cube = Shapes.Box(root.Transform, "Cube", new Vector3(0f, size / 2f, 0f), new Vector3(size), Color.White);
        // When the face has not been registered yet, this is null and the cube starts without a
        // picture.
        cube.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = face;

        var canvas = Shapes.Empty(root.Transform, "StarCanvas", new Vector3(0f, size + 0.55f, 0f));
        block.StarCanvas = canvas;
        for (var k = 0; k < 3; k++)
        {
            // Offsets shrink with the block: at the full 1.3 size the stars stand at -0.62, 0 and
            // 0.62, at size 1 at about -0.48, 0 and 0.48.
            var star = Shapes.Empty(canvas.Transform, "Star" + k, new Vector3((k - 1) * 0.62f * size / BlockSize, 0f, 0f));
            var sprite = star.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(0.58f * size / BlockSize);
            sprite.Billboard = true;
            sprite.SortingOrder = 5;
            var fill = star.AddComponent<StarFill>();
            fill.Frames = Stars.Value;
            // Added left to right, so index 0 in the block's list is the leftmost star in local x.
            block.Stars.Add(fill);
        }

        var animator = root.AddComponent<Animator>();
        // The punch scales only the child named "Cube"; the collider on the root and the stars
        // keep their size.
        animator.AddTriggerMotion("Hit", Motion.PunchScale(0.18f, 0.25f).On("Cube"));
        block.ani = animator;
        return root;
    }

    /// <summary>A gold coin standing on edge, turning slowly.</summary>
    internal static GameObject Money(GameObject sparkle)
    {
        var root = GameObject.CreateTemplate("Money");
        var money = root.AddComponent<Money>();
        money.particles = sparkle;
        var collider = root.AddComponent<BoxCollider>();
        // Reaches from y = 0.2 to 1.5 and is as deep as it is wide, so the thin coin has the same
        // target from the front and the side while it turns.
        collider.Size = new Vector3(1.1f, 1.3f, 1.1f);
        collider.Center = new Vector3(0f, 0.85f, 0f);

        var gold = new Color(1f, 0.8f, 0.18f);
        var coin = Shapes.Empty(root.Transform, "Coin", new Vector3(0f, 0.85f, 0f));
        // Three nested parts, each narrower but deeper than the one before (0.14, 0.18, 0.2), so
        // face and mark stand out on both sides of the coin without two surfaces lying in one
        // plane.
        Shapes.CylinderZ(coin.Transform, "Rim", Vector3.Zero, 1f, 0.14f, Shapes.Darker(gold, 0.8f));
        Shapes.CylinderZ(coin.Transform, "Face", Vector3.Zero, 0.78f, 0.18f, gold);
        Shapes.Box(coin.Transform, "Mark", Vector3.Zero, new Vector3(0.14f, 0.46f, 0.2f), new Color(1f, 0.95f, 0.6f));

        var animator = root.AddComponent<Animator>();
        // Both motions hang on the same "Spin" flag, so the one SetBool below starts the turning
        // and the bobbing together.
        animator.AddBoolMotion("Spin", Motion.Spin(Vector3.UnitY, 140f).On("Coin"));
        animator.AddBoolMotion("Spin", Motion.Bob(new Vector3(0f, 0.12f, 0f), 1.2f).On("Coin"));
        animator.SetBool("Spin", true);
        return root;
    }

    /// <summary>A rainbow-striped cube, turning and bobbing; a punch when hit.</summary>
    internal static GameObject RainBowCube(GameObject burst, float size = 1.2f)
    {
        var root = GameObject.CreateTemplate("RainBowCube");
        root.Tag = "Cube";
        var rainbow = root.AddComponent<RainBowCube>();
        rainbow.particlesBox = burst;
        rainbow.audioSource1 = root.AddComponent<AudioSource>();
        rainbow.audioSource2 = root.AddComponent<AudioSource>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size);
        collider.Center = new Vector3(0f, size / 2f + 0.1f, 0f);

        // The extra level keeps the motions apart: the hit punch scales the holder while the float
        // turns and moves the cube inside it, so neither overwrites the other.
        var holder = Shapes.Empty(root.Transform, "Holder", new Vector3(0f, size / 2f + 0.1f, 0f));
        var cube = Shapes.Box(holder.Transform, "Cube", Vector3.Zero, new Vector3(size), Color.White);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = UiPictures.RainbowFace();

        var animator = root.AddComponent<Animator>();
        animator.AddTriggerMotion("Hit", Motion.PunchScale(0.2f, 0.25f).On("Holder"));
        animator.AddBoolMotion("Float", Motion.Spin(Vector3.UnitY, 60f).On("Holder/Cube"));
        animator.AddBoolMotion("Float", Motion.Bob(new Vector3(0f, 0.15f, 0f), 1.6f).On("Holder/Cube"));
        animator.SetBool("Float", true);
        rainbow.ani = animator;
        return root;
    }

    /// <summary>Five-pointed stars: a dark hollow one filling with gold from the bottom up.</summary>
    private static List<Texture2D> DrawStars()
    {
        const int Size = 64;
        // The centre sits 2 pixels low because a five-pointed star reaches further up than down:
        // with radius 29 it spans about y = 5 to 57 of the 64.
        var points = StarPoints(Size / 2f, (Size / 2f) + 2f, 29f, 12.5f);
        var frames = new List<Texture2D>(StarFrames);
        var outline = new Color(0.16f, 0.12f, 0.05f);
        var empty = new Color(0.25f, 0.25f, 0.3f, 0.75f);
        var gold = PixelCanvas.Hsv(46f, 0.85f, 1f);
        for (var f = 0; f < StarFrames; f++)
        {
            var c = new PixelCanvas(Size, Size);
            c.OutlinedPolygon(points, empty, outline, 2.5f);
            // Height of the gold in pixels: frame 0 gives 0 and is skipped, frame 1 gives 6, frame
            // 5 gives 32 and frame 10 the whole 64.
            var filled = (int)MathF.Round(Size * f / (float)(StarFrames - 1));
            if (filled > 0)
            {
                // Canvas y grows downwards, so the clip starts at Size - filled to keep the lowest
                // rows; frame 5 fills rows 32 to 63. It must be reset before the shine is drawn.
                c.SetClip(0, Size - filled, Size, filled);
                c.FillPolygon(points, gold);
                c.ResetClip();
            }

            if (f == StarFrames - 1)
            {
                // A full star gets a shine, so full and nearly full never read alike.
                c.FillCircle(Size * 0.42f, Size * 0.4f, 5f, new Color(1f, 1f, 0.85f, 0.8f));
            }

            frames.Add(c.ToTexture("Collect/Star" + f));
        }

        return frames;
    }

    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, the top of the picture, and steps 36 degrees; even points use
            // the outer radius and odd ones the inner. Point 0 is therefore (cx, cy - outer), the
            // upper tip.
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        return points;
    }
}
