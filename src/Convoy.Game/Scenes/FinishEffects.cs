using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The effect templates of the collectables: the pickup burst that flies the pickup's own face, the
/// floating "collected" sprite and the coin sparkle. Templates outside every scene; the pieces hold them
/// as references and copy them when they fire.
/// </summary>
internal static class FinishEffects
{
    /// <summary>Textured cubes bursting out of a collected block (the block gives its face to the copy).</summary>
    public static GameObject CollectBurst()
    {
        var root = GameObject.CreateTemplate("CollectBurst");
        var fx = root.AddComponent<ParticleEffect>();
        ParticlePresets.PickupBurst(fx, 18, Color.White, 0.28f, 6f, 0.5f);
        fx.RenderMode = ParticleRenderMode.Cube;
        fx.Gravity = new Vector3(0f, -12f, 0f);
        var sparks = Shapes.Empty(root.Transform, "Sparks", Vector3.Zero);
        ParticlePresets.PickupBurst(sparks.AddComponent<ParticleEffect>(), 30, new Color(1f, 0.95f, 0.55f), 0.14f, 4f, 0.6f);
        return root;
    }

    /// <summary>The "collected" sprite: a green "+1" badge that rises and shrinks over the block.</summary>
    public static GameObject CollectedSprite()
    {
        var root = GameObject.CreateTemplate("CollectedParticle");
        var behaviour = root.AddComponent<CollectedBoxParticle>();
        var sprite = Shapes.Empty(root.Transform, "Sprite", Vector3.Zero);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = CollectedBadge();
        renderer.Size = new Vector2(1.3f, 0.65f);
        renderer.Billboard = true;
        renderer.SortingOrder = 10;
        behaviour.ColledBoxSpeite = sprite.Transform;
        return root;
    }

    /// <summary>Gold sparkle where a coin was picked up.</summary>
    public static GameObject MoneySparkle()
    {
        var root = GameObject.CreateTemplate("MoneyParticle");
        var fx = root.AddComponent<ParticleEffect>();
        ParticlePresets.PickupBurst(fx, 26, new Color(1f, 0.82f, 0.2f), 0.2f, 4.5f, 0.6f);
        fx.Gravity = new Vector3(0f, 3f, 0f);
        root.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        return root;
    }

    private static Texture2D CollectedBadge()
    {
        var c = new PixelCanvas(128, 64);
        var green = PixelCanvas.Hsv(128f, 0.75f, 0.85f);
        c.FillRoundedRect(2, 2, 124, 60, 20, Shapes.Darker(green, 0.6f));
        c.FillRoundedRect(6, 5, 116, 52, 17, Shapes.Hsv(128f, 0.55f, 1f), green);
        c.DrawTextCentered("+1", 64, 32, 5, Color.White, Shapes.Darker(green, 0.45f), 2);
        return c.ToTexture("Finish/Collected");
    }
}
