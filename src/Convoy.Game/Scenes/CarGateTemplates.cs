using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Content;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The car gate, registered as "Pieces/DoubleTrippleCar": a green panel across half the road with a
/// small car on it and "+1 CAR" in large letters, built like the other gates (4.4 wide, its trigger
/// across its width), tagged "Double" so that bullets stop at it as at any gate.
/// </summary>
public static class CarGateTemplates
{
    public const string Path = TrackTemplates.Folder + nameof(DoubleTrippleCar);

    public const float Width = 4.4f;
    public const float Height = 2.8f;

    /// <summary>The kinds this class registers.</summary>
    public static readonly IReadOnlyList<string> Kinds = [nameof(DoubleTrippleCar)];

    private static readonly Color Green = new(0.2f, 0.85f, 0.35f);
    private static readonly Color Post = new(0.95f, 0.96f, 1f);

    public static void RegisterAll(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Path, CarGate());
    }

    public static void EnsureRegistered(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(Path))
        {
            RegisterAll(resources);
        }
    }

    private static GameObject CarGate()
    {
        var root = GameObject.CreateTemplate(nameof(DoubleTrippleCar));
        root.Tag = "Double";
        var gate = root.AddComponent<DoubleTrippleCar>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, Height / 2f, 0f);
        trigger.Size = new Vector3(Width, Height, 0.6f);
        gate.AudioSource = root.AddComponent<AudioSource>();

        var t = root.Transform;
        foreach (var side in new[] { -1f, 1f })
        {
            Shapes.Part(t, side < 0f ? "PostL" : "PostR", PrimitiveMesh.Cylinder, new Vector3(side * Width / 2f, Height / 2f, 0f), new Vector3(0.2f, Height, 0.2f), Post);
        }

        var panel = Shapes.Box(t, "Panel", new Vector3(0f, (Height / 2f) + 0.05f, 0f), new Vector3(Width - 0.2f, Height - 0.5f, 0.06f), Color.White);
        var renderer = panel.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = new Material("CarGateGlass") { Color = Color.Lerp(Green, Color.White, 0.25f).WithAlpha(0.42f), Unlit = true };
        renderer.CastShadows = false;

        // A little car drawn on the panel, facing down the road.
        var icon = Shapes.Empty(t, "CarIcon", new Vector3(0f, 0.7f, -0.1f));
        var white = Color.White;
        Shapes.Box(icon.Transform, "Body", Vector3.Zero, new Vector3(0.9f, 0.26f, 0.04f), white);
        Shapes.Box(icon.Transform, "Cabin", new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.2f, 0.04f), white);
        Shapes.CylinderZ(icon.Transform, "WheelL", new Vector3(-0.27f, -0.15f, -0.01f), 0.2f, 0.04f, Palette.Tyre);
        Shapes.CylinderZ(icon.Transform, "WheelR", new Vector3(0.27f, -0.15f, -0.01f), 0.2f, 0.04f, Palette.Tyre);

        var label = Shapes.Empty(t, "Cars", new Vector3(0f, 1.55f, -0.12f)).AddComponent<WorldLabel>();
        label.Text = "+1 CAR";
        label.GameObject.AddComponent<TranslatedText>();
        label.FontSize = 0.8f;

        // Within the panel: "+1 VOITURE" is half as long again as "+1 CAR".
        label.MaxWidth = Width - 0.4f;
        label.Color = Green;
        label.OutlineColor = Color.White;
        label.OutlineWidth = 0.14f;
        return root;
    }
}
