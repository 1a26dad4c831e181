/*
 * Turns particle effects and trails into geometry by two separate routes. GatherParticles draws
 * nothing itself: it culls and converts particles and stages them in the InstancedPass, so it has
 * to run before that pass's DrawOpaque. DrawTrails submits its ribbons to rlgl at once, through
 * DrawTrail for each trail and Vertex for each corner. Both routes take their pictures from the
 * same TextureCache, and the point array is scratch space that each trail overwrites.
 */
using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Particles become instances of the shared pass (camera-facing squares or small tumbling cubes);
/// trails are camera-facing ribbons through rlgl's own batch, which draws them in one call.
/// </summary>
internal sealed class EffectGatherer(InstancedPass pass, TextureCache textures)
{
    // Room for a full trail (its points and its head) at the default maximum, so the first long trail of a run grows nothing.
    private TrailPoint[] points = new TrailPoint[257];

    public void GatherParticles(ReadOnlySpan<ParticleEffect> effects, in Frustum frustum, Quaternion cameraRotation)
    {
        var facing = Matrix4x4.CreateFromQuaternion(cameraRotation);
        foreach (var effect in effects)
        {
            var particles = effect.Particles;
            if (particles.IsEmpty)
            {
                continue;
            }

            var material = effect.Material;
            var tint = SceneRenderer.ToVector(material.Color);
            var texture = textures.Get(material.MainTexture);
            var cube = effect.RenderMode == ParticleRenderMode.Cube;
            var mesh = cube ? PrimitiveMesh.Cube : PrimitiveMesh.Quad;
            var baseFlags = (material.Unlit ? BatchFlags.Unlit : BatchFlags.None) | (cube ? BatchFlags.None : BatchFlags.DoubleSided)
                | (textures.HasHoles(texture) ? BatchFlags.Cutout : BatchFlags.None);
            var toWorld = effect.ParticleToWorld;
            var local = effect.SimulationSpace == SimulationSpace.Local;
            var uv = new Vector4(1, 1, 0, 0);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f)
                {
                    continue;
                }

                // Only the position goes through the effect's transform; size and rotation are not
                // affected by it.
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                if (!frustum.Intersects(position, p.Size))
                {
                    continue;
                }

                Matrix4x4 rotation;
                if (cube)
                {
                    // A tumble that differs from particle to particle (their lifetimes differ) and turns with age.
                    var axis = Vector3.Normalize(new Vector3(MathF.Sin(p.Lifetime * 37f), 1f, MathF.Cos(p.Lifetime * 53f)));
                    // The axis has a fixed y of 1 before scaling, so it cannot be zero. No spin is
                    // stored: age 0.5 and lifetime 1 give 3 + 11 = 14 radians.
                    rotation = Matrix4x4.CreateFromAxisAngle(axis, (p.Age * 6f) + (p.Lifetime * 11f));
                }
                else
                {
                    rotation = facing;
                }

                // Row vectors apply left to right: translating before rotating would swing the
                // particle round the world's origin.
                var m = Matrix4x4.CreateScale(p.Size) * rotation * Matrix4x4.CreateTranslation(position);
                var color = new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A) * tint;
                // Chosen per particle, so one effect can fill two batches while its particles
                // fade. The pass tests Transparent before Cutout, so a holed picture at alpha 0.5
                // is blended.
                var flags = color.W < 0.999f ? baseFlags | BatchFlags.Transparent : baseFlags;
                pass.Add(new BatchKey(mesh, texture, flags), new Instance(m, color, uv));
            }
        }
    }

    /// <summary>Draws the trails into rlgl's batch; the view and projection must already be rlgl's.</summary>
    public void DrawTrails(ReadOnlySpan<TrailRenderer> trails, Vector3 eye)
    {
        if (trails.IsEmpty)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var trail in trails)
        {
            DrawTrail(trail, eye);
        }

        // Flushes while culling and depth writes are still off; rlgl only buffers vertices, so
        // restoring the state first would apply it to the ribbons.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        if (trail.PointCount + 1 > points.Length)
        {
            // The old contents can go, since CopyPoints refills the array. A trail of 300 points
            // needs 301 slots and gets 514.
            points = new TrailPoint[Math.Max(trail.PointCount + 1, points.Length * 2)];
        }

        var n = trail.CopyPoints(points);
        if (n == 0)
        {
            return;
        }

        // The ribbon runs on to the object itself, so it never lags a frame behind.
        var head = trail.Transform.Position;
        // A head within 0.0001 units of the last point is left out, as it would add a segment of
        // almost no length.
        if (Vector3.DistanceSquared(head, points[n - 1].Position) > 1e-8f)
        {
            points[n++] = new TrailPoint(head, 0f);
        }

        if (n < 2)
        {
            return;
        }

        var material = trail.Material;
        var tint = material.Color;
        Rlgl.SetTexture(textures.Get(material.MainTexture));
        Rlgl.Begin(DrawMode.Triangles);
        var prevLeft = Vector3.Zero;
        var prevRight = Vector3.Zero;
        var prevColor = default(Raylib_cs.Color);
        for (var i = 0; i < n; i++)
        {
            var p = points[i].Position;
            // Clamped at both ends, so an end point uses its one segment and an inner point the
            // span between its neighbours.
            var before = points[Math.Max(i - 1, 0)].Position;
            var after = points[Math.Min(i + 1, n - 1)].Position;
            var along = after - before;
            var side = Vector3.Cross(along, eye - p);
            // The cross product vanishes when the trail runs straight at the eye, and normalizing
            // it would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var half = trail.WidthAt(points[i].Age) * 0.5f;
            var left = p - (side * half);
            var right = p + (side * half);
            var color = SceneRenderer.ToRl(trail.ColorAt(points[i].Age) * tint);
            if (i > 0)
            {
                // The picture is stretched once along the trail: with 5 points, the first segment
                // runs from 0 to 0.25.
                var v0 = (i - 1) / (float)(n - 1);
                var v1 = i / (float)(n - 1);
                Vertex(prevLeft, prevColor, 0, v0);
                Vertex(prevRight, prevColor, 1, v0);
                Vertex(right, color, 1, v1);
                Vertex(prevLeft, prevColor, 0, v0);
                Vertex(right, color, 1, v1);
                Vertex(left, color, 0, v1);
            }

            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c, float u, float v)
    {
        // Colour and texture coordinate come first because Vertex3f records whichever are current.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
