using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// Templates of the turret, the two enemy bullets and the finish area. The finish area runs along +z
/// from its origin: the finish line and trigger, the chest, nine rows of five end boxes with a high-score
/// point after each row, the final box across the road, the car on show beside it, the boss car waiting
/// behind it and the stop trigger at the far end.
/// </summary>
public static class FinishTemplates
{
    public const string BulletShooterPath = "Pieces/BulletShooter";
    public const string FinishAreaPath = "Pieces/FinishArea";

    /// <summary>The turrets' bullet; its tag is the pool the turret barrels take from.</summary>
    public const string SphereBulletPath = "Bullets/Sphere";

    /// <summary>The boss gun's bullet; its tag is the pool the boss gun takes from.</summary>
    public const string BossBulletPath = "Bullets/BulletBoss";

    public const string SphereTag = "Sphere";
    public const string BossBulletTag = "BulletBoss";

    public const float ChestZ = 7f;
    public const float FirstRowZ = 14f;
    public const float RowSpacing = 5f;
    public const int Rows = 9;
    public const int Columns = 5;
    public const float ColumnSpacing = 1.8f;
    public const float FinalBoxZ = 62f;
    public const float BossZ = 67f;
    public const float StopZ = 71f;

    /// <summary>From the finish line to just past the stop trigger.</summary>
    public const float Length = 72f;

    /// <summary>Triggers reach across the road and a little beyond its edges.</summary>
    public const float TriggerWidth = 11f;

    private static readonly Color Wood = new(0.72f, 0.48f, 0.26f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);

        // The end boxes and the bullets' hit effects are the track's own.
        TrackTemplates.EnsureRegistered(resources);
        var sphere = BulletTemplate("SphereBullet", SphereTag, new Color(1f, 0.45f, 0.1f), 1.6f, resources);
        var bossBullet = BulletTemplate("BossBullet", BossBulletTag, new Color(0.85f, 0.1f, 0.9f), 2.5f, resources);
        resources.Register(SphereBulletPath, sphere);
        resources.Register(BossBulletPath, bossBullet);
        resources.Register(BulletShooterPath, BulletShooter(sphere));
        resources.Register(FinishAreaPath, FinishArea(resources, bossBullet));
    }

    /// <summary>Rows of end boxes stand at these z, one high-score point after each.</summary>
    public static float RowZ(int row) => FirstRowZ + (row * RowSpacing);

    /// <summary>High-score point <paramref name="k"/> (from 1) lies between row k − 1 and the next.</summary>
    public static float PointZ(int k) => RowZ(k - 1) + (RowSpacing / 2f);

    /// <summary>A pooled projectile: a glowing ball with a small trigger and a kinematic body, moved by its transform.</summary>
    internal static GameObject BulletTemplate(string name, string tag, Color color, float lifetime, ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = tag;
        var bullet = root.AddComponent<Bullet>();
        bullet.lifeDuration = lifetime;
        bullet.BulletParticle = resources.Load<GameObject>(EffectTemplates.Impact);
        bullet.GateParticle = resources.Load<GameObject>(EffectTemplates.Gate);
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.2f;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Shapes.Part(root.Transform, "Ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.36f), color, unlit: true);
        return root;
    }

    /// <summary>A squat turret facing the oncoming car (−z) with two barrels; its first child is the body that shakes.</summary>
    internal static GameObject BulletShooter(GameObject bullet)
    {
        var root = GameObject.CreateTemplate("BulletShooter");
        root.Tag = "BulletShooter";
        root.AddComponent<BulletShooter>();
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(1.8f, 1.7f, 1.8f);
        collider.Center = new Vector3(0f, 0.85f, 0f);

        var armour = new Color(0.75f, 0.2f, 0.18f);
        var body = Shapes.Empty(root.Transform, "Body", Vector3.Zero);
        Shapes.Part(body.Transform, "Base", PrimitiveMesh.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(1.7f, 0.4f, 1.7f), Palette.DarkSteel);
        Shapes.Part(body.Transform, "Ring", PrimitiveMesh.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(1.35f, 0.1f, 1.35f), Palette.FloorStripe);
        Shapes.Box(body.Transform, "Head", new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 0.55f, 1f), armour);
        Shapes.Box(body.Transform, "Roof", new Vector3(0f, 1.1f, 0.05f), new Vector3(0.9f, 0.08f, 0.7f), Shapes.Darker(armour, 0.7f));
        Shapes.Part(body.Transform, "Eye", PrimitiveMesh.Cube, new Vector3(0f, 0.92f, -0.51f), new Vector3(0.7f, 0.1f, 0.03f), new Color(1f, 0.25f, 0.15f), unlit: true);
        foreach (var (side, name) in new[] { (-1f, "BarrelL"), (1f, "BarrelR") })
        {
            var barrel = Shapes.Empty(body.Transform, name, new Vector3(side * 0.3f, 0.75f, -0.4f));
            barrel.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            var gun = barrel.AddComponent<BulletShooterGun>();
            gun.Bullet = bullet;
            Shapes.CylinderZ(barrel.Transform, "Tube", new Vector3(0f, 0f, 0.45f), 0.2f, 0.9f, Palette.Steel);
            Shapes.CylinderZ(barrel.Transform, "Muzzle", new Vector3(0f, 0f, 0.86f), 0.27f, 0.14f, Palette.DarkSteel);
            gun.BulletPos = Shapes.Empty(barrel.Transform, "BulletPos", new Vector3(0f, 0f, 1f)).Transform;
        }

        return root;
    }

    internal static GameObject FinishArea(ResourceRegistry resources, GameObject bossBullet)
    {
        var root = GameObject.CreateTemplate("FinishArea");
        var ending = root.AddComponent<Ending>();
        var burst = FinishEffects.CollectBurst();
        var pickups = new[]
        {
            CollectTemplates.CollectableBlock(resources, burst, FinishEffects.CollectedSprite(), 1f),
            CollectTemplates.Money(FinishEffects.MoneySparkle()),
            CollectTemplates.RainBowCube(burst, 1f),
        };

        FinishLine(root.Transform);
        var trigger = Shapes.Empty(root.Transform, "FinishTrigger", Vector3.Zero);
        trigger.AddComponent<NewFinishTrigger>();
        Trigger(trigger, 4f);

        Chest(root.Transform, resources, burst);
        EndBoxes(root.Transform, ending, pickups, resources.Load<GameObject>(TrackTemplates.PathOf(nameof(EndBox)))!);
        HighScorePoints(root.Transform, ending);
        FinalBox(root.Transform);
        CarDisplays(root.Transform, ending);
        BossCar(root.Transform, bossBullet);

        var stop = Shapes.Empty(root.Transform, "StopTrigger", new Vector3(0f, 0f, StopZ));
        stop.AddComponent<EndTransCube>();
        Trigger(stop, 4f);
        return root;
    }

    private static void Trigger(GameObject go, float height, float depth = 1f)
    {
        var collider = go.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(TriggerWidth, height, depth);
        collider.Center = new Vector3(0f, height / 2f, 0f);
    }

    private static void FinishLine(Transform root)
    {
        var line = Shapes.Box(root, "FinishLine", new Vector3(0f, 0.01f, 0f), new Vector3(9f, 0.02f, 0.9f), Color.White);
        line.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = Checker();
        foreach (var x in new[] { -5.2f, 5.2f })
        {
            Shapes.Box(root, x < 0 ? "PostL" : "PostR", new Vector3(x, 4.7f, 0f), new Vector3(0.4f, 9.4f, 0.4f), Color.White);
        }

        // High enough that the run camera, following above and behind the car, passes under it.
        var banner = Shapes.Box(root, "Banner", new Vector3(0f, 9.1f, 0f), new Vector3(10.8f, 0.9f, 0.2f), Color.White);
        banner.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = Banner();
        FaceLabel(root, "FinishText", "FINISH", new Vector3(0f, 9.1f, -0.12f), 0.42f, new Color(0.35f, 0.2f, 0.02f));
    }

    /// <summary>Words on a face towards the run camera, in the player's language (a picture would keep them in English).</summary>
    private static void FaceLabel(Transform root, string name, string words, Vector3 position, float size, Color outline)
    {
        var label = Shapes.Empty(root, name, position).AddComponent<WorldLabel>();
        label.Text = words;
        label.FontSize = size;
        label.MaxWidth = 10f;
        label.Billboard = false;
        label.OutlineColor = outline;
        label.OutlineWidth = 0.12f;
        label.GameObject.AddComponent<TranslatedText>();
    }

    /// <summary>The chest: a wooden body with gold bands, a hinged lid, a health bar above and the three prize cubes inside.</summary>
    private static void Chest(Transform root, ResourceRegistry resources, GameObject burst)
    {
        var chest = Shapes.Empty(root, "Chest", new Vector3(0f, 0f, ChestZ));
        chest.Tag = "Box";
        var box = chest.AddComponent<EndLevelChestBox>();
        box.BaseHealth = 10f;
        box.audioSource = chest.AddComponent<AudioSource>();
        var collider = chest.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.6f, 1.7f, 1.8f);
        collider.Center = new Vector3(0f, 0.85f, 0f);

        var wood = Shapes.Darker(Wood, 0.85f);
        var body = Shapes.Empty(chest.Transform, "Body", Vector3.Zero);
        Shapes.Box(body.Transform, "Base", new Vector3(0f, 0.55f, 0f), new Vector3(2.4f, 1.1f, 1.6f), wood);
        Shapes.Box(body.Transform, "BandLow", new Vector3(0f, 0.25f, 0f), new Vector3(2.46f, 0.14f, 1.66f), Gold);
        Shapes.Box(body.Transform, "BandHigh", new Vector3(0f, 0.92f, 0f), new Vector3(2.46f, 0.14f, 1.66f), Gold);
        Shapes.Box(body.Transform, "StrapL", new Vector3(-0.8f, 0.55f, 0f), new Vector3(0.16f, 1.12f, 1.66f), Gold);
        Shapes.Box(body.Transform, "StrapR", new Vector3(0.8f, 0.55f, 0f), new Vector3(0.16f, 1.12f, 1.66f), Gold);
        Shapes.Box(body.Transform, "Lock", new Vector3(0f, 0.95f, -0.85f), new Vector3(0.34f, 0.4f, 0.1f), Gold);

        // The lid turns about its hinge along the back edge and reaches forward (−z) from it.
        var lid = Shapes.Empty(chest.Transform, "Lid", new Vector3(0f, 1.1f, 0.8f));
        Shapes.Box(lid.Transform, "LidBox", new Vector3(0f, 0.2f, -0.8f), new Vector3(2.44f, 0.4f, 1.64f), Shapes.Darker(wood, 0.9f));
        Shapes.Box(lid.Transform, "LidBand", new Vector3(0f, 0.2f, -0.8f), new Vector3(0.5f, 0.44f, 1.68f), Gold);

        for (var i = 0; i < 3; i++)
        {
            var prize = Shapes.Empty(chest.Transform, "Prize" + i, new Vector3(0f, 0.75f, 0f));
            var rigidbody = prize.AddComponent<Rigidbody>();
            rigidbody.IsKinematic = true;
            rigidbody.UseGravity = false;
            var cube = prize.AddComponent<ChestBoxCube>();
            cube.CubeType = i + 1;
            cube.particlesBox = burst;
            var face = Shapes.Box(prize.Transform, "Cube", Vector3.Zero, new Vector3(0.95f), Color.White);
            face.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = resources.Load<Texture2D>(CubeFaceTextures.Name(CubeFaceTextures.Kinds[i], 0));
            box.rb.Add(rigidbody);
        }

        var holder = Shapes.Empty(chest.Transform, "BarHolder", new Vector3(0f, 2.6f, 0f));
        var bar = Shapes.Empty(holder.Transform, "Bar", Vector3.Zero);
        var fillBar = bar.AddComponent<WorldFillBar>();
        fillBar.Width = 2.2f;
        Shapes.Part(bar.Transform, "Back", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.03f), new Vector3(2.34f, 0.36f, 0.05f), new Color(0.12f, 0.12f, 0.15f), unlit: true);
        var fill = Shapes.Part(bar.Transform, "Fill", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(2.2f, 0.26f, 0.07f), new Color(0.35f, 0.9f, 0.3f), unlit: true);
        fillBar.Fill = fill.Transform;
        box.Bar = fillBar;

        var animator = chest.AddComponent<Animator>();
        animator.AddTriggerMotion("Shake", Motion.Shake(new Vector3(0.12f, 0.03f, 0.06f), 0.3f).On("Body"));
        animator.AddTriggerMotion("Shake", Motion.Shake(new Vector3(0.12f, 0.03f, 0.06f), 0.3f).On("Lid"));
        animator.AddBoolMotion("Open", Motion.OpenLid("Lid", 110f, 0.35f));
        box.ani = animator;
    }

    /// <summary>Nine rows of five of the track's end boxes across the road; each holds a block, a coin or a rainbow that the area may switch on.</summary>
    private static void EndBoxes(Transform root, Ending ending, GameObject[] pickups, GameObject endBox)
    {
        var holder = Shapes.Empty(root, "EndBoxes", Vector3.Zero);
        for (var row = 0; row < Rows; row++)
        {
            // Later rows are tougher (their base health grows) and look it: deeper and darker.
            var tint = Shapes.Hsv(330f, 0.5f * row / (Rows - 1f), 1f - (row * 0.05f));
            for (var column = 0; column < Columns; column++)
            {
                var x = (column - ((Columns - 1) / 2f)) * ColumnSpacing;
                var box = GameObject.Instantiate(endBox, holder.Transform);
                box.Name = $"EndBox_{row}_{column}";
                box.Transform.LocalPosition = new Vector3(x, 0f, RowZ(row));
                var end = box.GetComponent<EndBox>()!;
                end.BaseHealth = row + 1;
                if (end.boxRenderer is { } renderer)
                {
                    renderer.Material.Color = tint;
                }

                // Child 0 is the box's model; children 1 to 3 are the hidden pickups.
                foreach (var pickup in pickups)
                {
                    var copy = GameObject.Instantiate(pickup, box.Transform);
                    copy.Transform.LocalPosition = Vector3.Zero;
                    copy.Transform.LocalScale = new Vector3(0.8f);
                    copy.SetActive(false);
                }

                ending.Boxes.Add(box);
            }
        }
    }

    /// <summary>A point after each row of boxes (a trigger across the road, a numbered post on the left) and the record marker.</summary>
    private static void HighScorePoints(Transform root, Ending ending)
    {
        var holder = Shapes.Empty(root, "HighScorePoints", Vector3.Zero);
        for (var k = 1; k <= Rows; k++)
        {
            var point = Shapes.Empty(holder.Transform, "HighScore" + k, new Vector3(0f, 0f, PointZ(k)));
            point.Tag = "HighScore";
            point.AddComponent<HighScoreHandler>().HighScorePosIndex = k;
            Trigger(point, 3f, 0.6f);
            Shapes.Box(point.Transform, "Post", new Vector3(-5.2f, 0.5f, 0f), new Vector3(0.14f, 1f, 0.14f), Color.White);
            var number = Shapes.Empty(point.Transform, "Number", new Vector3(-5.2f, 1.35f, 0f)).AddComponent<WorldLabel>();
            number.Text = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.FontSize = 0.45f;
            number.Color = Gold;
            ending.HighScorePoints.Add(point);
        }

        var marker = Shapes.Empty(root, "HighScore", new Vector3(Ending.MarkerX, 0f, PointZ(1)));
        Shapes.Box(marker.Transform, "Pole", new Vector3(0f, 1.6f, 0f), new Vector3(0.16f, 3.2f, 0.16f), Gold);
        var flag = Shapes.Box(marker.Transform, "Flag", new Vector3(0.7f, 2.75f, 0f), new Vector3(1.3f, 0.8f, 0.06f), Color.White);
        flag.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = BestFlag();
        var best = Shapes.Empty(marker.Transform, "Label", new Vector3(0.3f, 3.7f, 0f)).AddComponent<WorldLabel>();
        best.Text = "BEST";
        best.GameObject.AddComponent<TranslatedText>();
        best.FontSize = 0.5f;

        // About the flag's width: "RECORDE" would otherwise stand out far beyond it.
        best.MaxWidth = 2.4f;
        best.Color = Gold;
        marker.SetActive(false);
        ending.HighScore = marker;
    }

    /// <summary>The final box: a golden wall across the whole road that cannot be shot, only reached.</summary>
    private static void FinalBox(Transform root)
    {
        var final = Shapes.Box(root, "FinalBox", new Vector3(0f, 1.2f, FinalBoxZ), new Vector3(8.8f, 2.4f, 1.6f), Color.White);
        final.Tag = "FinalBox";
        final.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = FinalFace();
        final.AddComponent<BoxCollider>();
        var finalBox = final.AddComponent<EndBox>();
        finalBox.BaseHealth = 1;
        finalBox.boxRenderer = final.GetComponent<MeshRenderer>();
        var line = Shapes.Box(root, "FinalLine", new Vector3(0f, 0.01f, FinalBoxZ - 1.6f), new Vector3(9f, 0.02f, 0.9f), Color.White);
        line.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture = Checker();
    }

    /// <summary>
    /// The current car on a podium beside the final box (one display per car level, all hidden). From car
    /// level 3 a display reaches over the last high-score point: a full car there would set the record.
    /// </summary>
    private static void CarDisplays(Transform root, Ending ending)
    {
        Shapes.Part(root, "Podium", PrimitiveMesh.Cylinder, new Vector3(6.9f, 0.2f, FinalBoxZ - 3f), new Vector3(3.2f, 0.4f, 3.2f), Gold);
        var holder = Shapes.Empty(root, "Cars", new Vector3(6.9f, 0.4f - (CarModels.Ground * 1.8f), FinalBoxZ - 3f));
        holder.Transform.LocalScale = new Vector3(1.8f);
        holder.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);
        for (var level = 0; level < CarModels.Count; level++)
        {
            ending.Cars.Add(CarModels.Build(level, holder.Transform, display: true));
        }
    }

    /// <summary>The boss: a black, spiked car facing +z with a heavy gun on its roof aimed back down the road.</summary>
    private static void BossCar(Transform root, GameObject bossBullet)
    {
        var boss = Shapes.Empty(root, "BossCar", new Vector3(0f, 0f, BossZ));
        boss.AddComponent<BossCar>();
        var model = Shapes.Empty(boss.Transform, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(1.7f);
        var m = model.Transform;
        var black = new Color(0.09f, 0.09f, 0.11f);
        var glow = new Color(1f, 0.1f, 0.08f);
        Shapes.Box(m, "Body", new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.45f, 2.8f), black);
        Shapes.Box(m, "Cabin", new Vector3(0f, 0.82f, -0.25f), new Vector3(1.2f, 0.32f, 1.2f), new Color(0.16f, 0.05f, 0.06f));
        Shapes.Box(m, "Windscreen", new Vector3(0f, 0.84f, 0.36f), new Vector3(1.1f, 0.22f, 0.04f), new Color(0.45f, 0.05f, 0.05f));
        Shapes.Box(m, "StripeL", new Vector3(-0.38f, 0.68f, 0.6f), new Vector3(0.12f, 0.01f, 1.4f), glow);
        Shapes.Box(m, "StripeR", new Vector3(0.38f, 0.68f, 0.6f), new Vector3(0.12f, 0.01f, 1.4f), glow);
        Shapes.Box(m, "Bumper", new Vector3(0f, 0.3f, 1.45f), new Vector3(1.6f, 0.2f, 0.14f), Palette.DarkSteel);
        for (var k = 0; k < 4; k++)
        {
            var x = (k - 1.5f) * 0.42f;
            Shapes.Part(m, "Spike" + k, PrimitiveMesh.Cone, new Vector3(x, 0.3f, 1.62f), new Vector3(0.14f, 0.26f, 0.14f), Palette.Steel, new Vector3(90f, 0f, 0f));
            Shapes.Part(m, "Spike" + (k + 4), PrimitiveMesh.Cone, new Vector3(x, 0.3f, -1.52f), new Vector3(0.12f, 0.2f, 0.12f), Palette.Steel, new Vector3(-90f, 0f, 0f));
        }

        Shapes.Part(m, "EyeL", PrimitiveMesh.Cube, new Vector3(-0.5f, 0.52f, 1.41f), new Vector3(0.28f, 0.08f, 0.04f), glow, unlit: true);
        Shapes.Part(m, "EyeR", PrimitiveMesh.Cube, new Vector3(0.5f, 0.52f, 1.41f), new Vector3(0.28f, 0.08f, 0.04f), glow, unlit: true);
        Shapes.Part(m, "TailL", PrimitiveMesh.Cube, new Vector3(-0.5f, 0.52f, -1.41f), new Vector3(0.3f, 0.1f, 0.04f), glow, unlit: true);
        Shapes.Part(m, "TailR", PrimitiveMesh.Cube, new Vector3(0.5f, 0.52f, -1.41f), new Vector3(0.3f, 0.1f, 0.04f), glow, unlit: true);
        foreach (var (x, z) in new[] { (-0.82f, 0.95f), (0.82f, 0.95f), (-0.82f, -0.95f), (0.82f, -0.95f) })
        {
            Shapes.CylinderX(m, "Wheel", new Vector3(x, 0.32f, z), 0.66f, 0.3f, Palette.Tyre);
            Shapes.CylinderX(m, "Hub", new Vector3(x * 1.02f, 0.32f, z), 0.34f, 0.31f, glow);
        }

        // The gun faces back down the road; its bullets fly along −z whatever way it points.
        var gun = GunModels.Build(GunModels.Count - 1, m);
        gun.Transform.LocalPosition = new Vector3(0f, 0.98f, -0.2f);
        gun.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        gun.GetComponent<Gun>()!.Bullet = bossBullet;
        gun.SetActive(true);
    }

    private static Texture2D Checker()
    {
        const int Cell = 8;
        const int Squares = 16;
        const int Lines = 2;
        var c = new PixelCanvas(Squares * Cell, Lines * Cell);
        c.Clear(Color.White);
        for (var y = 0; y < Lines; y++)
        {
            for (var x = 0; x < Squares; x++)
            {
                if ((x + y) % 2 == 0)
                {
                    c.FillRect(x * Cell, y * Cell, Cell, Cell, new Color(0.08f, 0.08f, 0.1f));
                }
            }
        }

        return c.ToTexture("Finish/Checker");
    }

    private static Texture2D Banner()
    {
        var c = new PixelCanvas(320, 32);
        c.Clear(Color.White);
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                if ((x + y) % 2 == 0)
                {
                    c.FillRect(x * 8, y * 8, 8, 8, new Color(0.08f, 0.08f, 0.1f));
                }
            }
        }

        c.FillRoundedRect(100, 2, 120, 28, 8, Gold);
        return c.ToTexture("Finish/Banner");
    }

    /// <summary>
    /// A plain golden face: words painted on it would stay English, and a label in the world would show
    /// through the end boxes in front of it; the new-car screen says what reaching it gives.
    /// </summary>
    private static Texture2D FinalFace()
    {
        var c = new PixelCanvas(256, 72);
        c.Clear(Shapes.Darker(Gold, 0.7f));
        c.FillRoundedRect(4, 4, 248, 64, 12, new Color(1f, 0.88f, 0.35f), Gold);
        return c.ToTexture("Finish/FinalBox");
    }

    private static Texture2D BestFlag()
    {
        var c = new PixelCanvas(64, 40);
        c.Clear(new Color(0.9f, 0.15f, 0.15f));
        c.FillRect(6, 6, 52, 4, new Color(1f, 1f, 1f, 0.5f));
        return c.ToTexture("Finish/Best");
    }
}
