using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The thirty gun models, one per stored fire-rate level. Each is a little bigger than the one before;
/// every five levels (one mount point) the colour steps up, every ten a barrel is added, and the later
/// guns of each five get a muzzle brake, an ammunition box and a shield. A gun faces +z, fires the
/// player's bullet from its "BulletPos" muzzle, flashes there and throws a shell out to the right.
/// </summary>
internal static class GunModels
{
    /// <summary>
    /// Levels run from 0 to 29. Six tier colours for five guns each cover exactly these, and a
    /// level of 30 would index past the end of TierColors.
    /// </summary>
    public const int Count = 30;

    /// <summary>The muzzle flash's light, a child of the gun's muzzle.</summary>
    public const string MuzzleFlareName = "Flare";

    private const float Size = 1.8f;

    private static readonly Color[] TierColors =
    [
        new(0.55f, 0.6f, 0.55f), new(0.3f, 0.75f, 0.35f), new(0.25f, 0.55f, 0.95f),
        new(0.62f, 0.35f, 0.9f), new(1f, 0.55f, 0.15f), new(1f, 0.8f, 0.2f),
    ];

    public static GameObject Build(int level, Transform parent)
    {
        var tier = level / CarManager.GunsPerMount;
        var color = TierColors[tier];
        var gun = new GameObject("Gun_" + level, parent);
        var component = gun.AddComponent<Gun>();
        var root = gun.Transform;

        var size = 1f + (level * 0.02f);
        Shapes.Part(root, "Base", PrimitiveMesh.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.3f * size, 0.08f, 0.3f * size), Palette.DarkSteel);
        var turretHeight = 0.15f * size;
        var turretLength = 0.32f * size;
        var turretY = 0.08f + (turretHeight / 2f);
        Shapes.Box(root, "Turret", new Vector3(0f, turretY, 0f), new Vector3(0.26f * size, turretHeight, turretLength), color);
        Shapes.Box(root, "Hatch", new Vector3(0f, turretY + (turretHeight / 2f) + 0.01f, -turretLength * 0.15f), new Vector3(0.12f * size, 0.03f, 0.12f * size), Shapes.Darker(color, 0.7f));

        var barrels = 1 + (level / 10);
        var barrelLength = 0.4f + (0.022f * level);
        var barrelWidth = 0.065f + (0.0025f * level);
        var barrelZ = (turretLength / 2f) + (barrelLength / 2f) - 0.04f;
        var tipZ = barrelZ + (barrelLength / 2f);
        for (var b = 0; b < barrels; b++)
        {
            var x = (b - ((barrels - 1) / 2f)) * barrelWidth * 1.5f;
            Shapes.CylinderZ(root, "Barrel" + b, new Vector3(x, turretY, barrelZ), barrelWidth, barrelLength, Palette.Steel);
            if (level % CarManager.GunsPerMount >= 2)
            {
                Shapes.CylinderZ(root, "Brake" + b, new Vector3(x, turretY, tipZ - 0.03f), barrelWidth * 1.5f, 0.07f, Palette.DarkSteel);
            }
        }

        if (level % CarManager.GunsPerMount >= 3)
        {
            Shapes.Box(root, "AmmoBox", new Vector3((0.13f * size) + 0.06f, turretY - 0.02f, -0.04f), new Vector3(0.1f, 0.1f * size, 0.16f * size), new Color(0.45f, 0.4f, 0.2f));
        }

        if (level % CarManager.GunsPerMount == 4)
        {
            Shapes.Box(root, "Shield", new Vector3(0f, turretY + 0.02f, (turretLength / 2f) + 0.02f), new Vector3(0.34f * size, turretHeight * 1.3f, 0.03f), Shapes.Darker(color, 0.8f));
        }

        var muzzle = Shapes.Empty(root, "BulletPos", new Vector3(0f, turretY, tipZ + 0.05f));
        component.BulletPos = muzzle.Transform;
        component.bulletIgnition = MuzzleFlash(muzzle.Transform);
        component.bulletFlare = Flare(muzzle.Transform);
        component.bulletShell = ShellEjection(root, new Vector3((0.13f * size) + 0.02f, turretY + 0.03f, 0f));
        if (World.CurrentOrNull?.Resources is { } resources)
        {
            BulletTemplates.EnsureRegistered(resources);
            component.Bullet = resources.Load<GameObject>(BulletTemplates.PlayerBulletPath);
        }

        // Sized as for a unit car; the gun's own scale stays 1, which its upgrade pop starts from.
        foreach (var part in root.Children)
        {
            part.LocalPosition *= Size;
            part.LocalScale *= Size;
        }

        gun.SetActive(false);
        return gun;
    }

    private static ParticleEffect MuzzleFlash(Transform muzzle)
    {
        var go = Shapes.Empty(muzzle, "Ignition", Vector3.Zero);
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.08f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 8));
        fx.ShapeAngle = 18f;
        fx.ShapeRadius = 0.02f;
        fx.StartLifetime = new FloatRange(0.05f, 0.09f);
        fx.StartSpeed = new FloatRange(2f, 4f);
        fx.StartSize = new FloatRange(0.18f, 0.3f);
        fx.StartColor = new Color(1f, 0.9f, 0.45f);
        fx.EndColor = new Color(1f, 0.45f, 0.1f);
        fx.FadeOut = true;
        fx.MaxParticles = 40;
        return fx;
    }

    /// <summary>
    /// The flash itself: a white-hot ball with a flame cone ahead of it, lit for a few frames every shot
    /// (<see cref="MuzzleFlare"/>), so a shot reads at a glance; the sparks fly out of it.
    /// </summary>
    private static MuzzleFlare Flare(Transform muzzle)
    {
        var flare = muzzle.GameObject.AddComponent<MuzzleFlare>();
        var light = Shapes.Empty(muzzle, MuzzleFlareName, new Vector3(0f, 0f, 0.06f));
        Shapes.Part(light.Transform, "Core", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.2f), new Color(1f, 0.97f, 0.8f), unlit: true);
        Shapes.Part(light.Transform, "Flame", PrimitiveMesh.Cone, new Vector3(0f, 0f, 0.16f), new Vector3(0.2f, 0.3f, 0.2f), new Color(1f, 0.72f, 0.22f), new Vector3(90f, 0f, 0f), unlit: true);
        light.SetActive(false);
        flare.Light = light;
        return flare;
    }

    private static ParticleEffect ShellEjection(Transform gun, Vector3 at)
    {
        var go = Shapes.Empty(gun, "Shell", at);
        go.Transform.LocalEulerAngles = new Vector3(-50f, 90f, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.3f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 1));
        fx.ShapeAngle = 10f;
        fx.ShapeRadius = 0.01f;
        fx.StartLifetime = new FloatRange(0.25f, 0.35f);
        fx.StartSpeed = new FloatRange(1.5f, 2.2f);
        fx.StartSize = new FloatRange(0.04f, 0.05f);
        fx.StartColor = new Color(0.95f, 0.75f, 0.3f);
        fx.Gravity = new Vector3(0f, -9.81f, 0f);
        fx.RenderMode = ParticleRenderMode.Cube;
        fx.MaxParticles = 30;
        fx.PrepareBuffer();
        return fx;
    }
}
