/*
 * Builds the template objects that TrackTemplates registers for the stat gates, the multiplier
 * gate and the lane. Both gate builders make a tagged root with its behaviour, let Frame add what
 * gates have in common, then colour the panel through Glass and write on it through Label. The
 * effects come ready from TrackParts, so that has to be built first. Pieces stand on y 0 of their
 * root, and a gate is read from its negative z side.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// Gates and lanes. A gate is a translucent panel across half the road (4.4 wide, x from -2.2 to 2.2 in
/// its own frame) between two posts, its number large in front; two side by side make a pair.
/// </summary>
internal static class TrackGateTemplates
{
    public const float GateWidth = 4.4f;
    public const float GateHeight = 2.8f;
    public const float LaneWidth = 3f;
    /// <summary>
    /// Five times LaneWidth, so the arrow picture repeats a whole number of times; a length of 16
    /// would cut an arrow.
    /// </summary>
    public const float LaneLength = 15f;

    public static readonly Color Blue = new(0.2f, 0.55f, 1f);
    public static readonly Color Red = new(1f, 0.2f, 0.25f);
    public static readonly Color Gold = new(1f, 0.72f, 0.1f);

    private static readonly Color Post = new(0.95f, 0.96f, 1f);

    /// <summary>
    /// T decides the behaviour and the root's name; statistic is only the word on the sign and has
    /// to be matched to T by the caller.
    /// </summary>
    public static GameObject StatGate<T>(string statistic, TrackParts parts)
        where T : FireStatGate, new()
    {
        var root = GameObject.CreateTemplate(typeof(T).Name);
        root.Tag = "Gate";
        var gate = root.AddComponent<T>();
        Frame(root, out var panel);
        gate.panel = panel;
        gate.BlueMat = Glass("GateBlue", Blue);
        gate.RedMat = Glass("GateRed", Red);
        panel.SharedMaterial = gate.BlueMat;
        gate.Blue = Blue;
        gate.Red = Red;
        gate.BaseHealth = 1f;
        gate.Pparticles = parts.GateTaken;
        gate.GreenCollectGateParticle = parts.GreenCollect;
        gate.RedCollectGateParticle = parts.RedCollect;
        gate.RedToGreenParticles = EffectTemplates.PowerSparkle(root.Transform, new Vector3(0f, GateHeight / 2f, 0f), GateWidth - 0.4f);

        // Layers step towards the reader so that none hides another: the panel's face is at z
        // -0.03, the sign at -0.06, the number at -0.12 and the word at -0.14.
        var sign = Shapes.Empty(root.Transform, "Sign", new Vector3(0f, GateHeight - 0.2f, -0.06f)).AddComponent<SpriteRenderer>();
        sign.Size = new Vector2(GateWidth - 0.2f, 0.42f);
        sign.Color = Blue;
        gate.sprite = sign;
        gate.GatePowerText = Label(root.Transform, "GatePowerText", new Vector3(0f, 1.45f, -0.12f), 1.05f, Blue, Color.White);
        Label(root.Transform, "Statistic", new Vector3(0f, GateHeight - 0.2f, -0.14f), 0.3f, Color.White, new Color(0.1f, 0.12f, 0.2f), statistic);
        return root;
    }

    public static GameObject MultiplierGate(TrackParts parts)
    {
        var root = GameObject.CreateTemplate(nameof(DoubleTrippleGAte));
        root.Tag = "Double";
        var gate = root.AddComponent<DoubleTrippleGAte>();
        Frame(root, out var panel);
        panel.SharedMaterial = Glass("GateGold", Gold);
        // Frame added this source, so the lookup has to come after that call.
        gate.AudioSource = root.GetComponent<AudioSource>();
        gate.Pparticles = parts.GateTaken;
        gate.label = Label(root.Transform, "Multiplier", new Vector3(0f, 1.45f, -0.12f), 1.1f, Gold, Color.White);
        // Set here instead of being passed as words, which keeps it free of translation and the
        // width limit.
        gate.label.Text = "x2";
        Label(root.Transform, "Shots", new Vector3(0f, GateHeight - 0.2f, -0.14f), 0.3f, Color.White, new Color(0.3f, 0.2f, 0f), "SHOTS");
        return root;
    }

    /// <summary>A lane 3 wide and 15 long; its strip (the first child) shows green arrows running forward or red ones running back.</summary>
    public static GameObject Lane()
    {
        var root = GameObject.CreateTemplate(nameof(FastOrSlowlane));
        var lane = root.AddComponent<FastOrSlowlane>();
        // Reaches from y 0 to 2, and 7.5 each way along z, so a lane is positioned by its middle.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(LaneWidth, 2f, LaneLength);
        var strip = Shapes.Part(root.Transform, "Strip", PrimitiveMesh.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(LaneWidth, 1f, LaneLength), Color.White);

        // The arrows point down the picture; a flipped v runs them (and their scroll) forward.
        var tiles = LaneLength / LaneWidth;
        // 15 / 3 gives 5 repeats, each covering a 3 by 3 square, so the square picture is not
        // stretched.
        lane.FastMaterial = new Material("FastLane")
        {
            MainTexture = TrackTextures.LaneArrows("Track/FastLane", new Color(0.35f, 1f, 0.4f), new Color(0.08f, 0.35f, 0.14f)),
            MainTextureScale = new Vector2(1f, -tiles),
        };
        lane.SlowMaterial = new Material("SlowLane")
        {
            MainTexture = TrackTextures.LaneArrows("Track/SlowLane", new Color(1f, 0.3f, 0.3f), new Color(0.4f, 0.08f, 0.1f)),
            MainTextureScale = new Vector2(1f, tiles),
        };
        strip.GetComponent<MeshRenderer>()!.SharedMaterial = lane.SlowMaterial;
        strip.GetComponent<MeshRenderer>()!.CastShadows = false;
        return root;
    }

    /// <summary>What every gate has: the trigger across its width, an audio source, two posts and the panel.</summary>
    private static void Frame(GameObject root, out MeshRenderer panel)
    {
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Raised by half the height, 1.4, so that the box stands on y 0 instead of being half
        // sunk.
        trigger.Center = new Vector3(0f, GateHeight / 2f, 0f);
        trigger.Size = new Vector3(GateWidth, GateHeight, 0.6f);
        root.AddComponent<AudioSource>();
        foreach (var side in new[] { -1f, 1f })
        {
            // Centred on the gate's edges, so two gates placed 4.4 apart have their neighbouring
            // posts in the same spot.
            Shapes.Part(root.Transform, side < 0f ? "PostL" : "PostR", PrimitiveMesh.Cylinder, new Vector3(side * GateWidth / 2f, GateHeight / 2f, 0f), new Vector3(0.2f, GateHeight, 0.2f), Post);
        }

        // 4.2 wide to fill the gap between the 0.2 thick posts, and reaching from 0.3 to 2.6 in
        // height. Both builders replace the white material.
        var glass = Shapes.Box(root.Transform, "Panel", new Vector3(0f, (GateHeight / 2f) + 0.05f, 0f), new Vector3(GateWidth - 0.2f, GateHeight - 0.5f, 0.06f), Color.White);
        panel = glass.GetComponent<MeshRenderer>()!;
        panel.CastShadows = false;
    }

    /// <summary>
    /// Goes a quarter of the way to white, so Blue's 0.2, 0.55, 1 becomes about 0.4, 0.66, 1. Each
    /// call makes a new material, so gate kinds do not share one.
    /// </summary>
    private static Material Glass(string name, Color color) => new(name) { Color = Color.Lerp(color, Color.White, 0.25f).WithAlpha(0.42f), Unlit = true };

    /// <summary>A label in the world; a fixed <paramref name="words"/> text follows the player's language.</summary>
    private static WorldLabel Label(Transform parent, string name, Vector3 position, float size, Color color, Color outline, string? words = null)
    {
        var label = Shapes.Empty(parent, name, position).AddComponent<WorldLabel>();
        if (words is not null)
        {
            label.Text = words;
            label.GameObject.AddComponent<TranslatedText>();

            // Within the gate, whatever the language.
            label.MaxWidth = GateWidth - 0.4f;
        }

        label.FontSize = size;
        label.Color = color;
        label.OutlineColor = outline;
        label.OutlineWidth = 0.14f;
        return label;
    }
}
