using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The sixteen car models, one per car level, each bigger and better equipped than the one before:
/// longer and wider with bigger wheels and a richer colour, then a spoiler (3), a racing stripe (4),
/// armour plates (6), exhausts (9), roof lights (10), gold rims (12), a ram (13) and a second axle (14).
/// A model faces +z; its "GunPos" child holds the six gun mount points on the roof. The wheels' rest
/// position is the origin of a holder, so the wheel pop's small sideways nudge stays small.
/// A model is what touches the track: tagged "Player", a solid box round it and a body that reports
/// contacts but is never pushed (the car manager moves it). Its first child is the start effect (the
/// run start plays the first effect it finds, and the gun's muzzle flash sits on the roof), and
/// trails run from the rear wheels.
/// </summary>
internal static class CarModels
{
    public const int Count = 16;

    /// <summary>Local height of the wheels' bottom under the steering rig (the garage floor).</summary>
    public const float Ground = -0.5f;

    /// <summary>The parts below are sized for a car of unit scale; the models are drawn this much bigger.</summary>
    private const float Size = 1.35f;

    public const string PlayerTag = "Player";

    /// <summary>
    /// Car model <paramref name="level"/> under <paramref name="parent"/>, hidden. A <paramref name="display"/>
    /// is scenery: no player tag, no collider, no body, so nothing on the track takes it for the car.
    /// </summary>
    public static GameObject Build(int level, Transform parent, bool display = false)
    {
        var t = level / (float)(Count - 1);
        var car = new GameObject("Car_" + level, parent);
        if (!display)
        {
            car.Tag = PlayerTag;
        }

        var wheels = car.AddComponent<CarWheels>();

        var length = 1.8f + (0.05f * level);
        var width = 0.95f + (0.022f * level);
        var wheel = 0.42f + (0.013f * level);
        var wheelY = Ground + (wheel / 2f);
        var bottom = wheelY - 0.04f;
        var height = 0.32f + (0.012f * level);
        var bodyY = bottom + (height / 2f);
        var top = bottom + height;
        var paint = Shapes.Hsv(200f + (level * 9.5f), 0.3f + (0.65f * t), 0.7f + (0.28f * t));
        var trim = Shapes.Darker(paint, 0.6f);

        var root = car.Transform;
        StartEffect(root, bottom, length);
        Shapes.Box(root, "Body", new Vector3(0f, bodyY, 0f), new Vector3(width, height, length), paint);
        Shapes.Box(root, "Skirt", new Vector3(0f, bottom + 0.04f, 0f), new Vector3(width + 0.04f, 0.1f, length * 0.98f), trim);

        var cabinLength = length * 0.46f;
        var cabinHeight = 0.27f + (0.006f * level);
        var cabinZ = -length * 0.08f;
        var cabinTop = top + cabinHeight;
        Shapes.Box(root, "Cabin", new Vector3(0f, top + (cabinHeight / 2f), cabinZ), new Vector3(width * 0.84f, cabinHeight, cabinLength), Shapes.Darker(paint, 0.85f));
        Shapes.Box(root, "Windscreen", new Vector3(0f, top + (cabinHeight * 0.55f), cabinZ + (cabinLength / 2f) + 0.01f), new Vector3(width * 0.76f, cabinHeight * 0.7f, 0.04f), Palette.Glass);
        Shapes.Box(root, "SideWindowR", new Vector3((width * 0.42f) + 0.01f, top + (cabinHeight * 0.55f), cabinZ), new Vector3(0.03f, cabinHeight * 0.6f, cabinLength * 0.8f), Palette.Glass);
        Shapes.Box(root, "SideWindowL", new Vector3((-width * 0.42f) - 0.01f, top + (cabinHeight * 0.55f), cabinZ), new Vector3(0.03f, cabinHeight * 0.6f, cabinLength * 0.8f), Palette.Glass);

        Shapes.Box(root, "BumperFront", new Vector3(0f, bottom + 0.08f, (length / 2f) + 0.04f), new Vector3(width * 0.96f, 0.12f, 0.1f), Palette.DarkSteel);
        Shapes.Box(root, "BumperBack", new Vector3(0f, bottom + 0.08f, (-length / 2f) - 0.04f), new Vector3(width * 0.96f, 0.12f, 0.1f), Palette.DarkSteel);
        Shapes.Box(root, "HeadlightR", new Vector3(width * 0.33f, bodyY + 0.04f, (length / 2f) + 0.01f), new Vector3(0.16f, 0.08f, 0.04f), new Color(1f, 0.95f, 0.6f));
        Shapes.Box(root, "HeadlightL", new Vector3(-width * 0.33f, bodyY + 0.04f, (length / 2f) + 0.01f), new Vector3(0.16f, 0.08f, 0.04f), new Color(1f, 0.95f, 0.6f));
        Shapes.Box(root, "TaillightR", new Vector3(width * 0.35f, bodyY + 0.04f, (-length / 2f) - 0.01f), new Vector3(0.14f, 0.07f, 0.04f), new Color(0.95f, 0.15f, 0.15f));
        Shapes.Box(root, "TaillightL", new Vector3(-width * 0.35f, bodyY + 0.04f, (-length / 2f) - 0.01f), new Vector3(0.14f, 0.07f, 0.04f), new Color(0.95f, 0.15f, 0.15f));

        AddExtras(root, level, width, length, top, bottom, bodyY, cabinTop, cabinZ, cabinLength, paint);

        var axleZ = (length / 2f) - (wheel / 2f) - 0.12f;
        var rim = level >= 12 ? Palette.GoldRim : Palette.Rim;
        var side = (width / 2f) + 0.05f;
        wheels.FF = Wheel(root, "FF", new Vector3(side, wheelY, axleZ), wheel, rim);
        wheels.FB = Wheel(root, "FB", new Vector3(side, wheelY, -axleZ), wheel, rim);
        wheels.BF = Wheel(root, "BF", new Vector3(-side, wheelY, axleZ), wheel, rim);
        wheels.BB = Wheel(root, "BB", new Vector3(-side, wheelY, -axleZ), wheel, rim);
        if (level >= 14)
        {
            Wheel(root, "MidR", new Vector3(side, wheelY, -axleZ + (wheel * 1.1f)), wheel, rim);
            Wheel(root, "MidL", new Vector3(-side, wheelY, -axleZ + (wheel * 1.1f)), wheel, rim);
        }

        // Six mount points on the roof; the later ones sit higher for the heavier guns.
        var gunPos = Shapes.Empty(root, CarManager.GunPosName, new Vector3(0f, cabinTop, cabinZ));
        for (var m = 0; m < CarManager.MountCount; m++)
        {
            Shapes.Empty(gunPos.Transform, "Mount" + m, new Vector3(0f, 0.015f * m, -0.03f * m));
        }

        Trail(root, "TrailR", new Vector3(side, Ground + 0.02f, -axleZ), display);
        Trail(root, "TrailL", new Vector3(-side, Ground + 0.02f, -axleZ), display);

        Enlarge(root, gunPos.Transform);
        if (!display)
        {
            Body(car, width + 0.1f, length + 0.2f, cabinTop);
        }

        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// The drone that hovers over the car once <see cref="CarManager.DroneActive"/> shows it: the first
    /// child of <paramref name="holder"/>, hidden until then.
    /// </summary>
    public static GameObject Drone(Transform holder)
    {
        var drone = new GameObject("Drone", holder);
        drone.Transform.SetAsFirstSibling();
        var t = drone.Transform;
        var shell = new Color(0.92f, 0.93f, 0.96f);
        Shapes.Box(t, "Body", Vector3.Zero, new Vector3(0.42f, 0.14f, 0.42f), shell);
        Shapes.Box(t, "Visor", new Vector3(0f, -0.01f, 0.22f), new Vector3(0.24f, 0.07f, 0.02f), new Color(0.2f, 0.7f, 1f));
        Shapes.Part(t, "Light", PrimitiveMesh.Sphere, new Vector3(0f, -0.1f, 0.05f), new Vector3(0.1f), new Color(1f, 0.3f, 0.25f), unlit: true);
        foreach (var (x, z, name) in new[] { (1f, 1f, "FR"), (-1f, 1f, "FL"), (1f, -1f, "BR"), (-1f, -1f, "BL") })
        {
            var at = new Vector3(x * 0.36f, 0.02f, z * 0.36f);
            Shapes.Box(t, "Arm" + name, at / 2f, new Vector3(0.05f, 0.04f, 0.5f), Palette.DarkSteel, new Vector3(0f, x * z * 45f, 0f));
            Shapes.Part(t, "Motor" + name, PrimitiveMesh.Cylinder, at, new Vector3(0.08f, 0.08f, 0.08f), Palette.DarkSteel);
            Shapes.Part(t, "Rotor" + name, PrimitiveMesh.Cylinder, at + new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.01f, 0.3f), new Color(0.3f, 0.32f, 0.36f, 0.6f));
        }

        drone.SetActive(false);
        return drone;
    }

    /// <summary>Made first, so it is the first effect among the model's parts.</summary>
    private static void StartEffect(Transform root, float bottom, float length)
    {
        var start = Shapes.Empty(root, "StartParticles", new Vector3(0f, bottom + 0.1f, (-length / 2f) - 0.15f));
        start.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var puff = start.AddComponent<ParticleEffect>();
        puff.PlayOnAwake = false;
        puff.EmissionRate = 40f;
        puff.StartLifetime = new FloatRange(0.3f, 0.6f);
        puff.StartSpeed = new FloatRange(1.5f, 3f);
        puff.StartSize = new FloatRange(0.15f, 0.3f);
        puff.StartColor = new Color(0.85f, 0.85f, 0.9f, 0.8f);
        puff.FadeOut = true;
        puff.ShapeAngle = 20f;
        puff.ShapeRadius = 0.1f;
        puff.PrepareBuffer();
    }

    /// <summary>A skid trail on the ground behind a rear wheel.</summary>
    private static void Trail(Transform root, string name, Vector3 at, bool display)
    {
        var trail = Shapes.Empty(root, name, at).AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.04f;
        trail.StartColor = new Color(0.15f, 0.15f, 0.17f, 0.55f);
        trail.EndColor = new Color(0.15f, 0.15f, 0.17f, 0f);
        trail.MinVertexDistance = 0.2f;

        // A driven car's ring now, not with the first point of its first run; a display model is copied
        // with each layout, and its copy takes a ring only when shown.
        if (!display)
        {
            trail.PrepareRing();
        }
    }

    /// <summary>The solid box round the enlarged model, from the ground to the roof, and its unpushed body.</summary>
    private static void Body(GameObject car, float width, float length, float roof)
    {
        var top = Ground + ((roof - Ground) * Size);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(width * Size, top - Ground, length * Size);
        box.Center = new Vector3(0f, (Ground + top) / 2f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>
    /// Grows every part about the ground point under the car. The model's own scale stays 1 and so does the
    /// mount points' holder, so a gun moved onto a mount keeps its own size (and its pop its meaning).
    /// </summary>
    private static void Enlarge(Transform root, Transform gunPos)
    {
        var ground = new Vector3(0f, Ground, 0f);
        foreach (var part in root.Children)
        {
            part.LocalPosition = ground + ((part.LocalPosition - ground) * Size);
            if (part != gunPos)
            {
                part.LocalScale *= Size;
            }
        }
    }

    private static void AddExtras(Transform root, int level, float width, float length, float top, float bottom, float bodyY, float cabinTop, float cabinZ, float cabinLength, Color paint)
    {
        if (level >= 3)
        {
            var wingZ = (-length / 2f) + 0.12f;
            Shapes.Box(root, "SpoilerPostR", new Vector3(width * 0.3f, top + 0.09f, wingZ), new Vector3(0.05f, 0.18f, 0.05f), Palette.DarkSteel);
            Shapes.Box(root, "SpoilerPostL", new Vector3(-width * 0.3f, top + 0.09f, wingZ), new Vector3(0.05f, 0.18f, 0.05f), Palette.DarkSteel);
            Shapes.Box(root, "Spoiler", new Vector3(0f, top + 0.19f, wingZ - 0.02f), new Vector3(width * 0.95f, 0.05f, 0.22f), Shapes.Darker(paint, 0.5f));
        }

        if (level >= 4)
        {
            Shapes.Box(root, "StripeHood", new Vector3(0f, top + 0.005f, (length * 0.3f) - 0.05f), new Vector3(width * 0.18f, 0.012f, length * 0.34f), Color.White);
            Shapes.Box(root, "StripeRoof", new Vector3(0f, cabinTop + 0.005f, cabinZ), new Vector3(width * 0.16f, 0.012f, cabinLength * 0.98f), Color.White);
        }

        if (level >= 6)
        {
            var plate = Shapes.Darker(Palette.Steel, 0.9f);
            Shapes.Box(root, "ArmourR", new Vector3((width / 2f) + 0.03f, bodyY, 0f), new Vector3(0.05f, 0.2f, length * 0.42f), plate);
            Shapes.Box(root, "ArmourL", new Vector3((-width / 2f) - 0.03f, bodyY, 0f), new Vector3(0.05f, 0.2f, length * 0.42f), plate);
            for (var k = -1; k <= 1; k++)
            {
                Shapes.Box(root, "RivetR" + k, new Vector3((width / 2f) + 0.06f, bodyY, k * length * 0.14f), new Vector3(0.03f, 0.05f, 0.05f), Palette.DarkSteel);
                Shapes.Box(root, "RivetL" + k, new Vector3((-width / 2f) - 0.06f, bodyY, k * length * 0.14f), new Vector3(0.03f, 0.05f, 0.05f), Palette.DarkSteel);
            }
        }

        if (level >= 9)
        {
            var flame = new Color(1f, 0.55f, 0.1f);
            Shapes.CylinderZ(root, "ExhaustR", new Vector3(width * 0.25f, bottom + 0.1f, (-length / 2f) - 0.1f), 0.1f, 0.2f, Palette.Steel);
            Shapes.CylinderZ(root, "ExhaustL", new Vector3(-width * 0.25f, bottom + 0.1f, (-length / 2f) - 0.1f), 0.1f, 0.2f, Palette.Steel);
            Shapes.Part(root, "FlameR", PrimitiveMesh.Cone, new Vector3(width * 0.25f, bottom + 0.1f, (-length / 2f) - 0.27f), new Vector3(0.09f, 0.16f, 0.09f), flame, new Vector3(-90f, 0f, 0f), unlit: true);
            Shapes.Part(root, "FlameL", PrimitiveMesh.Cone, new Vector3(-width * 0.25f, bottom + 0.1f, (-length / 2f) - 0.27f), new Vector3(0.09f, 0.16f, 0.09f), flame, new Vector3(-90f, 0f, 0f), unlit: true);
        }

        if (level >= 10)
        {
            Shapes.Box(root, "LightBar", new Vector3(0f, cabinTop + 0.03f, cabinZ + (cabinLength * 0.4f)), new Vector3(width * 0.7f, 0.05f, 0.07f), Palette.DarkSteel);
            for (var k = 0; k < 4; k++)
            {
                var x = ((k - 1.5f) / 1.5f) * width * 0.3f;
                Shapes.Box(root, "RoofLight" + k, new Vector3(x, cabinTop + 0.07f, cabinZ + (cabinLength * 0.4f)), new Vector3(0.08f, 0.06f, 0.06f), new Color(1f, 0.95f, 0.55f));
            }
        }

        if (level >= 13)
        {
            Shapes.Part(root, "Ram", PrimitiveMesh.Wedge, new Vector3(0f, bottom + 0.12f, (length / 2f) + 0.16f), new Vector3(width * 0.9f, 0.22f, 0.22f), Palette.Steel, new Vector3(0f, 180f, 0f));
        }

        if (level == Count - 1)
        {
            Shapes.Box(root, "Crown", new Vector3(0f, bodyY + (0.02f * level), (length / 2f) - 0.2f), new Vector3(0.3f, 0.05f, 0.05f), Palette.GoldRim);
        }
    }

    /// <summary>A wheel: a holder at the wheel's place, the wheel object at its origin, its hub first and then the tyre.</summary>
    private static GameObject Wheel(Transform root, string name, Vector3 at, float diameter, Color rim)
    {
        var holder = Shapes.Empty(root, name + "Holder", at);
        var wheel = Shapes.Empty(holder.Transform, name, Vector3.Zero);
        var outward = at.X > 0 ? 1f : -1f;
        Shapes.CylinderX(wheel.Transform, "Hub", new Vector3(outward * 0.02f, 0f, 0f), diameter * 0.55f, 0.24f, rim);
        Shapes.CylinderX(wheel.Transform, "Tyre", Vector3.Zero, diameter, 0.22f, Palette.Tyre);
        return wheel;
    }
}
