using System.Numerics;
using Convoy.Desktop.Ui;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Raylib_cs;
using EngineColor = Convoy.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of the active camera: sky, mesh renderers, sprites, particles and trails in
/// instanced batches under the lit shader, then world labels as text facing the screen. Call between
/// BeginDrawing and EndDrawing; it allocates nothing per frame once its buffers have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly InstancedPass pass = new();
    private readonly TextureCache textures;
    private readonly FontBook fonts;
    private readonly SkyPainter sky;
    private readonly EffectGatherer effects;
    private readonly List<LabelDraw> labels = [];
    private Camera3D rlCamera = new() { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };

    public SceneRenderer(TextureCache textures, FontBook fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        sky = new SkyPainter(textures);
        effects = new EffectGatherer(pass, textures);
    }

    /// <summary>Added to the camera's position in its own axes while drawing (haptic shake); the game never sees it.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Draw calls of the last frame's 3D pass.</summary>
    public int DrawCalls => pass.DrawCalls;

    public int InstancesDrawn => pass.InstancesDrawn;

    /// <summary>Mesh renderers left out by the view test in the last frame.</summary>
    public int Culled { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    public void Draw(World world, int width, int height)
    {
        world.MakeCurrent();
        var camera = Camera.Main;
        Raylib.ClearBackground(ToRl(camera?.Background ?? EngineColor.Black));
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var ct = camera.Transform;
        var rotation = ct.Rotation;
        var position = ct.Position + Vector3.Transform(ShakeOffset, rotation);
        var view = ViewMath.View(position, rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        var viewProjection = view * projection;
        ViewProjection = viewProjection;
        var frustum = Frustum.FromViewProjection(viewProjection);

        sky.Draw(Sky.CurrentMaterial, camera, rotation, width, height);

        // Pixels per unit of size at unit depth along the view, for the levels of detail of round shapes.
        var pixelsPerUnit = height * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        GatherMeshes(world.Renderers.Meshes.Items, frustum, position, Vector3.Transform(Vector3.UnitZ, rotation), pixelsPerUnit);
        GatherSprites(world.Renderers.Sprites.Items, frustum, rotation);
        effects.GatherParticles(world.Renderers.Particles.Items, frustum, rotation);

        Raylib.BeginMode3D(rlCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DrawRenderBatchActive();
        pass.Flush(viewProjection, LightSetup.From(Light.Main));
        effects.DrawTrails(world.Renderers.Trails.Items, position);
        Raylib.EndMode3D();

        DrawLabels(world.Renderers.Labels.Items, camera, viewProjection, position, rotation, width, height);
    }

    public void Dispose() => pass.Dispose();

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    internal static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Radius of the sphere around a primitive, in its own units.</summary>
    internal static float LocalRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Plane or PrimitiveMesh.Quad => 0.7072f,
        _ => 0.8661f,
    };

    internal static float MaxAxisScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void GatherMeshes(ReadOnlySpan<MeshRenderer> renderers, in Frustum frustum, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var culled = 0;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            var centre = new Vector3(m.M41, m.M42, m.M43);
            var size = MaxAxisScale(m);
            var radius = LocalRadius(r.Mesh) * size;
            if (!frustum.Intersects(centre, radius))
            {
                culled++;
                continue;
            }

            var detail = 0;
            if (MeshGeometry.IsRound(r.Mesh))
            {
                // Every round shape is half a unit round; its largest scale keeps the estimate on the fine side.
                var depth = Vector3.Dot(centre - eye, forward);
                detail = depth > radius ? MeshGeometry.DetailFor(r.Mesh, 0.5f * size * pixelsPerUnit / depth) : 0;
            }

            var material = r.SharedMaterial;
            var flags = material.Unlit ? BatchFlags.Unlit : BatchFlags.None;
            if (material.Color.A < 0.999f)
            {
                flags |= BatchFlags.Transparent;
            }

            if (r.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad)
            {
                flags |= BatchFlags.DoubleSided;
            }

            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            pass.Add(
                new BatchKey(r.Mesh, textures.Get(material.MainTexture), flags, detail),
                new Instance(m, ToVector(material.Color), new Vector4(scale.X, scale.Y, offset.X, offset.Y)));
        }

        Culled = culled;
    }

    private void GatherSprites(ReadOnlySpan<SpriteRenderer> sprites, in Frustum frustum, Quaternion cameraRotation)
    {
        foreach (var s in sprites)
        {
            var t = s.Transform;
            Matrix4x4 m;
            if (s.Billboard)
            {
                m = Matrix4x4.CreateScale(new Vector3(s.Size, 1f) * t.LossyScale)
                    * Matrix4x4.CreateFromQuaternion(cameraRotation)
                    * Matrix4x4.CreateTranslation(t.Position);
            }
            else
            {
                m = Matrix4x4.CreateScale(new Vector3(s.Size, 1f)) * t.LocalToWorld;
            }

            var centre = new Vector3(m.M41, m.M42, m.M43);
            if (!frustum.Intersects(centre, 0.7072f * MaxAxisScale(m)))
            {
                continue;
            }

            var uv = new Vector4(s.FlipX ? -1 : 1, s.FlipY ? -1 : 1, s.FlipX ? 1 : 0, s.FlipY ? 1 : 0);
            var key = new BatchKey(PrimitiveMesh.Quad, textures.Get(s.Sprite), BatchFlags.Unlit | BatchFlags.Transparent | BatchFlags.DoubleSided);
            pass.Add(key, new Instance(m, ToVector(s.Color), uv));
        }
    }

    private void DrawLabels(ReadOnlySpan<WorldLabel> items, Camera camera, in Matrix4x4 viewProjection, Vector3 eye, Quaternion rotation, int width, int height)
    {
        labels.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        foreach (var label in items)
        {
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var world = label.WorldPosition;
            var depth = Vector3.Dot(world - eye, forward);
            if (depth < camera.NearClip || depth > camera.FarClip || ViewMath.ToScreen(viewProjection, world, width, height) is not { } screen)
            {
                continue;
            }

            // World size shrinks with distance, but never below what can still be read.
            var capHeight = label.FontSize / (depth * tanHalf) * 0.5f * height;
            var size = MathF.Max(capHeight / 0.72f, 14f);
            if (screen.X < -size * 8 || screen.X > width + (size * 8) || screen.Y < -size || screen.Y > height + size)
            {
                continue;
            }

            labels.Add(new LabelDraw(label, screen, size, depth));
        }

        // Far labels first, so near ones are drawn over them.
        labels.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var l in labels)
        {
            var extent = fonts.Measure(l.Label.Text, l.Size);
            var topLeft = l.Screen - (extent * 0.5f);
            fonts.DrawOutlined(l.Label.Text, topLeft, l.Size, ToRl(l.Label.Color), ToRl(l.Label.OutlineColor), l.Label.OutlineWidth * l.Size * 0.72f);
        }
    }

    private readonly record struct LabelDraw(WorldLabel Label, Vector2 Screen, float Size, float Depth);
}
