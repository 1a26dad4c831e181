using System.Globalization;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Bench.Window;

/// <summary>
/// What the measured frames hold, sampled every so many frames: live mesh renderers by shape (those in
/// front of the camera and within its far clip, and all), the objects whose round shapes are most
/// numerous there (round shapes carry most of the triangles), particles, sprites, trails, world labels.
/// Its tables are sized up front, so that sampling adds no allocation to the figures.
/// </summary>
internal sealed class Census
{
    private static readonly PrimitiveMesh[] Shapes = Enum.GetValues<PrimitiveMesh>();

    private readonly long[] inView = new long[Shapes.Length];
    private readonly long[] live = new long[Shapes.Length];
    /// <summary>Kinds of round part kept apart; the table never grows past its first size.</summary>
    private const int OwnerLimit = 1000;

    private readonly Dictionary<(PrimitiveMesh Shape, string Part, string Owner), long> roundByOwner = new(OwnerLimit);
    private long particles;
    private long sprites;
    private long trails;
    private long labels;
    private int samples;

    public void Take(World world)
    {
        samples++;
        var camera = Camera.Main;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var forward = camera is null ? Vector3.UnitZ : Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var far = camera?.FarClip ?? float.MaxValue;
        foreach (var r in world.Renderers.Meshes.Items)
        {
            live[(int)r.Mesh]++;
            var depth = Vector3.Dot(r.Transform.Position - eye, forward);
            if (depth < 0f || depth > far)
            {
                continue;
            }

            inView[(int)r.Mesh]++;
            if (r.Mesh is not (PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Capsule))
            {
                continue;
            }

            var key = (r.Mesh, r.GameObject.Name, r.Transform.Parent?.GameObject.Name ?? "");
            if (roundByOwner.TryGetValue(key, out var seen))
            {
                roundByOwner[key] = seen + 1;
            }
            else if (roundByOwner.Count < OwnerLimit)
            {
                roundByOwner[key] = 1;
            }
        }

        foreach (var effect in world.Renderers.Particles.Items)
        {
            particles += effect.Particles.Length;
        }

        sprites += world.Renderers.Sprites.Items.Length;
        trails += world.Renderers.Trails.Items.Length;
        labels += world.Renderers.Labels.Items.Length;
    }

    public void Print()
    {
        if (samples == 0)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        double Mean(long total) => total / (double)samples;
        Console.WriteLine(string.Create(inv, $"drawn, mean of {samples} samples: mesh renderers in front of the camera (all live)"));
        Console.WriteLine("  " + string.Join(", ", Shapes.Select(s => string.Create(inv, $"{s} {Mean(inView[(int)s]):F0} ({Mean(live[(int)s]):F0})"))));
        Console.WriteLine("  most round shapes in front of the camera: " + string.Join(", ", roundByOwner
            .OrderByDescending(kv => kv.Value)
            .Take(6)
            .Select(kv => string.Create(inv, $"{kv.Key.Shape} \"{kv.Key.Part}\" of \"{kv.Key.Owner}\" {Mean(kv.Value):F0}"))));
        Console.WriteLine(string.Create(inv, $"  particles {Mean(particles):F0}, sprites {Mean(sprites):F0}, trails {Mean(trails):F0}, world labels {Mean(labels):F0}"));
    }
}
