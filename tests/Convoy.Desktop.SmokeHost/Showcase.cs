/*
 * Builds a fixed demonstration scene in a given world and hands back the parts a caller may want
 * to inspect. Build makes the camera, sky, light, solids, particles and trail, then calls BuildUi,
 * which needs the finished particle effect because the PLAY button replays it. Small helpers
 * create each solid, panel and label, and the two-dimensional ones take a placement action that is
 * run on the new object's RectTransform. Three behaviours at the end keep the cubes turning, the
 * runner circling and the level bar moving once the world is stepped.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Content;
using EngineColor = Convoy.Engine.Rendering.Color;
using UiImage = Convoy.Engine.UI.Image;

namespace Convoy.Desktop.SmokeHost;

/// <summary>
/// A small scene that shows what the backend draws: lit, textured cubes on a ground, a crate with its
/// hit points floating over it, a particle burst, a trail, a sprite, a sky, and a UI with a title, a
/// fill bar, a radial fill, a slider, a drop-down, a text field and a button. It is lopsided on
/// purpose: the red ball stands on the right (+x), so a mirrored view is easy to see.
/// </summary>
public static class Showcase
{
    /// <summary>The PLAY button's colour, drawn untinted while nothing presses it.</summary>
    public static readonly EngineColor ButtonColor = EngineColor.FromHex("#2EB84C");

    /// <summary>
    /// Colour of the sphere on the right; with ButtonColor and TagColor it is public so that a
    /// caller can look for it in a picture.
    /// </summary>
    public static readonly EngineColor MarkerColor = EngineColor.FromHex("#E02424");

    /// <summary>Colour of the two test labels, found nowhere else in the scene.</summary>
    public static readonly EngineColor TagColor = EngineColor.FromHex("#FF00FF");

    /// <summary>
    /// Lies behind the wall as the camera sees it. The wall's centre is 1.2 nearer at z = 14.8,
    /// where the sight line from the camera at (0, 5.5, -8.5) passes about x = 2.1, y = 1.5, inside
    /// the wall's span of 0.5 to 3.9 across and 0 to 2.6 up. Moving the camera or this point can
    /// uncover the label.
    /// </summary>
    public static readonly Vector3 HiddenLabelAt = new(2.2f, 1.3f, 16f);

    /// <summary>
    /// At the same depth as the hidden label but left of the wall, whose left edge is at x = 0.5,
    /// so the two labels differ in what covers them and not in distance.
    /// </summary>
    public static readonly Vector3 OpenLabelAt = new(-2.4f, 3.2f, 16f);

    /// <summary>Builds the showcase into the active scene of <paramref name="world"/>.</summary>
    public static ShowcaseScene Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The GameObject constructors below take no world, so the target must be made current
        // before the first one runs.
        world.MakeCurrent();
        // One texture name stands for the whole generated content: if it is registered, the rest
        // is taken to be there too, and a second Build in the same world does not register
        // everything again.
        if (!world.Resources.Contains(CubeFaceTextures.Name(CubeFaceTextures.GunKind, 0)))
        {
            GeneratedContent.RegisterAll(world.Resources);
        }

        var cameraObject = new GameObject("Showcase Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5.5f, -8.5f);
        // The camera looks towards +z and slightly down, so a larger z in the positions below
        // means farther away.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 2.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = new EngineColor(0.45f, 0.7f, 0.95f);

        var sky = new GameObject("Sky").AddComponent<Sky>();
        sky.Material = new SkyMaterial("Showcase Sky")
        {
            TopColor = EngineColor.FromHex("#3D7BE0"),
            HorizonColor = EngineColor.FromHex("#CFE6FF"),
            BottomColor = EngineColor.FromHex("#8FA3B8"),
        };

        var lightObject = new GameObject("Sun");
        lightObject.Transform.Rotation = Quat.Euler(50f, 30f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 0.75f;

        Solid("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 6f), new Vector3(10f, 1f, 30f), EngineColor.FromHex("#7E8C7A"));
        // Raised by 0.01 above the ground, because two planes at the same height would flicker as
        // their depths tie.
        Solid("Road", PrimitiveMesh.Plane, new Vector3(0f, 0.01f, 6f), new Vector3(4f, 1f, 30f), EngineColor.FromHex("#4A4E57"));

        var kinds = CubeFaceTextures.Kinds;
        var cubes = new List<GameObject>();
        for (var i = 0; i < kinds.Count; i++)
        {
            // The second argument steps by four: 1, 5, 9 for the first three kinds.
            var face = world.Resources.Load<Texture2D>(CubeFaceTextures.Name(kinds[i], (i * 4) + 1));
            // The row is centred on x = 0 for three kinds, at -1.6, 0 and 1.6; a fourth would
            // stand at 3.2 and make it lopsided.
            var cube = Solid($"Cube {kinds[i]}", PrimitiveMesh.Cube, new Vector3((i - 1) * 1.6f, 0.6f, 0f), new Vector3(1.2f), EngineColor.White, face);
            cube.Transform.Rotation = Quat.Euler(0f, -20f + (i * 20f), 0f);
            // Each cube turns 10 degrees a second faster than the one before, starting at 25, so
            // their faces drift apart over time.
            cube.AddComponent<ShowcaseSpin>().DegreesPerSecond = 25f + (i * 10f);
            cubes.Add(cube);
        }

        var crate = Solid("Crate", PrimitiveMesh.Cube, new Vector3(-1.2f, 0.75f, 5f), new Vector3(1.5f), EngineColor.FromHex("#B07A3C"));
        var hitPoints = crate.AddComponent<WorldLabel>();
        hitPoints.Text = "120";
        hitPoints.FontSize = 0.55f;
        hitPoints.Offset = new Vector3(0f, 1.25f, 0f);
        hitPoints.Color = EngineColor.White;

        // Labels in a colour nothing else has: one behind a wall, which must hide it, one in the open.
        Solid("Wall", PrimitiveMesh.Cube, HiddenLabelAt - new Vector3(0f, 0f, 1.2f), new Vector3(3.4f, 2.6f, 0.4f), EngineColor.FromHex("#39424E"));
        Tag("Hidden Tag", HiddenLabelAt);
        Tag("Open Tag", OpenLabelAt);

        Solid("Marker", PrimitiveMesh.Sphere, new Vector3(3.2f, 0.6f, 3f), new Vector3(1.2f), MarkerColor);
        Solid("Pillar", PrimitiveMesh.Cylinder, new Vector3(-3.4f, 1f, 8f), new Vector3(0.8f, 2f, 0.8f), EngineColor.FromHex("#E8C547"));
        Solid("Cone", PrimitiveMesh.Cone, new Vector3(1.8f, 0.5f, 8f), new Vector3(1f), EngineColor.FromHex("#9B59D0"));
        Solid("Ramp", PrimitiveMesh.Wedge, new Vector3(0f, 0.5f, 11f), new Vector3(2.5f, 1f, 2f), EngineColor.FromHex("#5FA8D3"));
        Solid("Capsule", PrimitiveMesh.Capsule, new Vector3(-2.6f, 1f, 2f), new Vector3(0.6f), EngineColor.FromHex("#E07B39"));

        var flag = world.Resources.Load<Texture2D>(FlagTextures.Name(FlagTextures.Codes[0]));
        var sprite = new GameObject("Flag Sprite");
        sprite.Transform.Position = new Vector3(2.6f, 2.3f, 9f);
        var spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        spriteRenderer.Sprite = flag;
        spriteRenderer.Size = new Vector2(1.8f, 1.2f);
        spriteRenderer.Billboard = true;

        var burstObject = new GameObject("Burst");
        burstObject.Transform.Position = new Vector3(1.2f, 1.2f, 5f);
        var burst = burstObject.AddComponent<ParticleEffect>();
        burst.Duration = 0.7f;
        burst.Looping = true;
        // With a rate of zero the particles come from the burst of 40 alone. A cycle lasts 0.7
        // seconds and the shortest particle life is 0.9, so when the effect loops a new burst
        // starts before the last one has died out.
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.3f;
        burst.StartSpeed = new FloatRange(2f, 4.5f);
        burst.StartLifetime = new FloatRange(0.9f, 1.3f);
        burst.StartSize = new FloatRange(0.12f, 0.26f);
        burst.StartColor = EngineColor.FromHex("#FFD23F");
        burst.EndColor = EngineColor.FromHex("#FF5E3A");
        burst.Gravity = new Vector3(0f, -6f, 0f);
        burst.RenderMode = ParticleRenderMode.Cube;
        burst.Material = new Material("Burst") { Unlit = false };

        var runner = new GameObject("Runner");
        // ShowcaseOrbit takes this position as the middle of its path when it starts, so it has to
        // be set before then.
        runner.Transform.Position = new Vector3(0f, 0.35f, 7f);
        var runnerMesh = runner.AddComponent<MeshRenderer>();
        runnerMesh.Mesh = PrimitiveMesh.Sphere;
        runnerMesh.SharedMaterial = new Material("Runner") { Color = EngineColor.FromHex("#F4F4F4") };
        runner.Transform.LocalScale = new Vector3(0.5f);
        runner.AddComponent<ShowcaseOrbit>();
        var trail = runner.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.35f;
        trail.StartColor = EngineColor.FromHex("#5CE1E6");
        // Same colour as the start with no opacity, so the tail fades out without changing hue.
        trail.EndColor = EngineColor.FromHex("#5CE1E6").WithAlpha(0f);

        var ui = BuildUi(world, burst);
        return new ShowcaseScene(camera, ui.Button, ui.FillBar, burst, cubes, crate);
    }

    /// <summary>
    /// Lays out the canvas and returns the two elements that ShowcaseScene exposes. The burst is
    /// captured by the PLAY button's handler, so it must already exist.
    /// </summary>
    private static (Button Button, UiImage FillBar) BuildUi(World world, ParticleEffect burst)
    {
        var canvasObject = new GameObject("Showcase Canvas");
        RectTransform.Of(canvasObject);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = CanvasScaler.DefaultReferenceResolution;
        // Zero follows the width alone, where KitUi uses 0.5 to weigh width and height equally.
        scaler.MatchWidthOrHeight = 0f;
        var root = canvasObject.Transform;

        var title = Label(root, "Title", "Convoy", 96f, Anchor(0.5f, 1f, new Vector2(0f, -110f), new Vector2(900f, 140f)));
        title.Outline = EngineColor.FromHex("#1B2A4A");
        title.OutlineWidth = 5f;

        // The level bar: a dark track with a horizontal fill, and its caption over it.
        var bar = Panel(root, "Level Bar", EngineColor.FromHex("#1E2633").WithAlpha(0.85f), Anchor(0.5f, 1f, new Vector2(0f, -250f), new Vector2(760f, 64f)));
        var fill = Panel(bar.Transform, "Fill", EngineColor.FromHex("#FFB703"), Stretch(6f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        // This overwrites the fill amount on each Update, so the 0.65 above holds only until the
        // first one.
        fill.GameObject.AddComponent<ShowcaseFillPulse>();
        Label(bar.Transform, "Caption", "Level 3", 40f, Stretch(0f)).Outline = EngineColor.Black;

        var timer = Panel(root, "Timer", EngineColor.FromHex("#8ECAE6"), Anchor(1f, 1f, new Vector2(-110f, -420f), new Vector2(140f, 140f)));
        timer.FillMethod = FillMethod.Radial360;
        // Nothing animates this fill, and the caption below is fixed text, so the 0.7 and the
        // "70%" have to be changed together.
        timer.FillAmount = 0.7f;
        // A sibling of the timer and not its child, so it repeats the same anchor, offset and size
        // to lie exactly over it; move both together.
        Label(root, "Timer Caption", "70%", 34f, Anchor(1f, 1f, new Vector2(-110f, -420f), new Vector2(140f, 140f))).Outline = EngineColor.Black;

        // A settings strip: slider, drop-down and a text field.
        var strip = Panel(root, "Settings", EngineColor.FromHex("#10151F").WithAlpha(0.55f), Anchor(0.5f, 0f, new Vector2(0f, 470f), new Vector2(980f, 250f)));
        var sliderObject = new GameObject("Volume", strip.Transform);
        // Anchors and pivot are all the strip's top-left corner, so the offset reads as 40 in from
        // the left and 30 down.
        RectTransform.Of(sliderObject).Set(new(0f, 1f), new(0f, 1f), new(0f, 1f), new Vector2(40f, -30f), new Vector2(420f, 70f));
        var slider = sliderObject.AddComponent<Slider>();
        sliderObject.AddComponent<UiImage>().Color = EngineColor.Clear;
        // Placed at 40% of the slider's own range, so it holds for other limits: a range of 10 to
        // 20 would give 14.
        slider.Value = slider.Min + ((slider.Max - slider.Min) * 0.4f);

        var dropObject = new GameObject("Quality", strip.Transform);
        RectTransform.Of(dropObject).Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new Vector2(-40f, -30f), new Vector2(420f, 80f));
        dropObject.AddComponent<UiImage>().Color = EngineColor.FromHex("#F2F2F2");
        var dropdown = dropObject.AddComponent<Dropdown>();
        dropdown.Options = ["High", "Medium", "Low"];

        var fieldObject = new GameObject("Name Field", strip.Transform);
        // The anchors span the strip's width, so the width of -80 is relative to it: 980 - 80 =
        // 900 units, which leaves 40 free on either side.
        RectTransform.Of(fieldObject).Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new Vector2(0f, 30f), new Vector2(-80f, 80f));
        fieldObject.AddComponent<UiImage>().Color = EngineColor.FromHex("#FFFFFF");
        var field = fieldObject.AddComponent<InputField>();
        field.Placeholder = "Your name…";

        var buttonImage = Panel(root, "Play Button", ButtonColor, Anchor(0.5f, 0f, new Vector2(0f, 200f), new Vector2(560f, 170f)));
        var button = buttonImage.GameObject.AddComponent<Button>();
        Label(buttonImage.Transform, "Label", "PLAY", 80f, Stretch(0f)).Outline = EngineColor.FromHex("#145A23");
        // Loaded once here and not on each click; the handler skips the sound when the result is
        // null.
        var click = world.Resources.Load<AudioClip>(SoundNames.Collect);
        // Haptics and audio are looked up through World.Current when the click comes, not through
        // the world passed to Build, so the click acts on whichever world is current then.
        button.OnClick.AddListener(() =>
        {
            burst.Play();
            World.Current.Platform.Haptics.LightImpact();
            if (click is not null)
            {
                World.Current.Audio.PlayOneShot(click);
            }
        });

        // Centred 60 above the bottom edge and 90 tall, it reaches up to 105; the PLAY button,
        // centred at 200 and 170 tall, starts at 115, so the two do not overlap.
        var disabled = Panel(root, "Locked Button", EngineColor.FromHex("#2E86DE"), Anchor(0.5f, 0f, new Vector2(0f, 60f), new Vector2(360f, 90f)));
        disabled.GameObject.AddComponent<Button>().Interactable = false;
        Label(disabled.Transform, "Label", "LOCKED", 44f, Stretch(0f));
        return (button, fill);
    }

    /// <summary>
    /// Places a mesh by its centre and gives it a material of its own, so recolouring one solid
    /// leaves the others alone. To rest on the ground a cube needs half its height as y: the crate
    /// is 1.5 tall and sits at 0.75. Without a texture the plain colour is drawn.
    /// </summary>
    private static GameObject Solid(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, EngineColor color, Texture2D? texture = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Color = color, MainTexture = texture };
        return go;
    }

    /// <summary>
    /// Gives a placement action that pins a fixed-size box to one point of the parent. The pivot is
    /// the box's middle, so the offset goes to its centre: the title, 140 tall and 110 below the
    /// top edge, covers 40 to 180 below it.
    /// </summary>
    private static Action<RectTransform> Anchor(float x, float y, Vector2 position, Vector2 size) =>
        rt => rt.Set(new(x, y), new(x, y), new(0.5f, 0.5f), position, size);

    /// <summary>
    /// Gives a placement action that fills the parent less the same margin on all four sides: an
    /// inset of 6 in the 760 by 64 level bar leaves 748 by 52.
    /// </summary>
    private static Action<RectTransform> Stretch(float inset) => rt => rt.SetStretch(inset, inset, inset, inset);

    private static UiImage Panel(Transform parent, string name, EngineColor color, Action<RectTransform> place)
    {
        var go = new GameObject(name, parent);
        place(RectTransform.Of(go));
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Makes a free-standing world label in TagColor. Its outline is clear so that no second colour
    /// is drawn around the digits.
    /// </summary>
    private static void Tag(string name, Vector3 at)
    {
        var tag = new GameObject(name);
        tag.Transform.Position = at;
        var label = tag.AddComponent<WorldLabel>();
        label.Text = "88";
        label.FontSize = 0.8f;
        label.Color = TagColor;
        label.OutlineColor = EngineColor.Clear;
    }

    /// <summary>
    /// White and bold by default; callers set an outline or other changes on the returned text.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, float size, Action<RectTransform> place)
    {
        var go = new GameObject(name, parent);
        place(RectTransform.Of(go));
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = true;
        text.Color = EngineColor.White;
        return text;
    }
}

/// <summary>What the showcase built, for tests and tools that look at it.</summary>
public sealed record ShowcaseScene(Camera Camera, Button PlayButton, UiImage FillBar, ParticleEffect Burst, IReadOnlyList<GameObject> Cubes, GameObject Crate);

/// <summary>
/// Turns its object about the vertical axis. The step is scaled by the frame time, so speed does
/// not depend on frame rate: 25 degrees a second over 0.02 seconds is half a degree.
/// </summary>
internal sealed class ShowcaseSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>
/// Moves its object on a level ellipse, 2.2 to either side in x and 1.4 in z, around the place
/// where it started. The angle grows by 2.2 radians a second, so a lap takes about 2.9 seconds.
/// </summary>
internal sealed class ShowcaseOrbit : Behaviour
{
    private Vector3 centre;
    private float angle;

    /// <summary>
    /// Read once; after that Update sets the position outright, so moving the object from elsewhere
    /// has no lasting effect.
    /// </summary>
    protected override void Start() => centre = Transform.Position;

    protected override void Update()
    {
        angle += Time.DeltaTime * 2.2f;
        Transform.Position = centre + new Vector3(MathF.Cos(angle) * 2.2f, 0f, MathF.Sin(angle) * 1.4f);
    }
}

/// <summary>
/// Swings the fill between 0.35 and 0.75 on a sine of the game time, one swing in about 4.2
/// seconds.
/// </summary>
internal sealed class ShowcaseFillPulse : Behaviour
{
    protected override void Update()
    {
        // Needs an Image on the same object; without one the next line throws.
        var image = GetComponent<UiImage>()!;
        image.FillAmount = 0.55f + (0.2f * MathF.Sin(Time.GameTime * 1.5f));
    }
}
