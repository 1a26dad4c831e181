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
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly InstancedPass pass = new();
    private readonly TextureCache textures;
    private readonly FontBook fonts;
    private readonly SkyPainter sky;
    private readonly EffectGatherer effects;
    // Room for every label of a crowded finish area, made up front rather than grown mid-run.
    private readonly List<LabelDraw> labels = new(256);
    private readonly List<OutlineAtlas> outlines = [];
    private readonly List<OutlineAtlas.Baking> baking = [];
    private LabelBox[] boxes = new LabelBox[128];
    private bool[] keep = new bool[128];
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

    public void Draw(World world, int width, int height) => Draw(world, width, height, null, width, height);

    /// <summary>
    /// Draws the 3D view at <paramref name="viewWidth"/> × <paramref name="viewHeight"/> into
    /// <paramref name="target"/> (directly when null), stretched over the window, then the world labels
    /// at the window's own size.
    /// </summary>
    public void Draw(World world, int width, int height, SceneTarget? target, int viewWidth, int viewHeight)
    {
        world.MakeCurrent();
        var camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0 || (target is not null && !target.TryBegin(viewWidth, viewHeight)))
        {
            target = null;
            (viewWidth, viewHeight) = (width, height);
        }

        Raylib.ClearBackground(ToRl(camera?.Background ?? EngineColor.Black));
        if (camera is null || width <= 0 || height <= 0)
        {
            return;
        }

        var ct = camera.Transform;
        var rotation = ct.Rotation;
        var position = ct.Position + Vector3.Transform(ShakeOffset, rotation);
        var view = ViewMath.View(position, rotation);
        var projection = ViewMath.Perspective(camera.FieldOfViewFor(width, height), width / (float)height, camera.NearClip, camera.FarClip);
        var viewProjection = view * projection;
        ViewProjection = viewProjection;
        var frustum = Frustum.FromViewProjection(viewProjection);

        // Pixels per unit of size at unit depth along the view, for the levels of detail of round shapes.
        var pixelsPerUnit = viewHeight * 0.5f / camera.TanHalfFieldOfView(viewWidth, viewHeight);
        GatherMeshes(world.Renderers.Meshes.Items, frustum, position, Vector3.Transform(Vector3.UnitZ, rotation), pixelsPerUnit);
        GatherSprites(world.Renderers.Sprites.Items, frustum, rotation);
        effects.GatherParticles(world.Renderers.Particles.Items, frustum, rotation);

        Raylib.BeginMode3D(rlCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DrawRenderBatchActive();
        pass.DrawOpaque(viewProjection, LightSetup.From(Light.Main), position, Vector3.Transform(Vector3.UnitZ, rotation));
        DrawSky(camera, rotation, view, projection, viewWidth, viewHeight);
        pass.DrawBlended();
        effects.DrawTrails(world.Renderers.Trails.Items, position);
        Raylib.EndMode3D();
        target?.End(width, height);

        DrawLabels(world.Renderers.Labels.Items, camera, viewProjection, position, rotation, width, height, target);
    }

    /// <summary>
    /// The sky goes in after the opaque scene, at the far plane under the depth test, so only the pixels
    /// nothing covers are painted (most of the screen is ground); blended things then go over it.
    /// </summary>
    private void DrawSky(Camera camera, Quaternion rotation, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        if (Sky.CurrentMaterial is not { } material)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ScreenPassThrough(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(AtDepth(FarDepth)));
        sky.Draw(material, camera, rotation, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthMask();
    }

    /// <summary>Clip depth just short of the far plane: behind everything the camera can see, in front of the cleared depth.</summary>
    private const float FarDepth = 0.999999f;

    /// <summary>Screen pixels (origin top left) to clip space, with a vertex's z passed through as its clip depth.</summary>
    private static Matrix4x4 ScreenPassThrough(int width, int height) => new(
        2f / width, 0, 0, 0,
        0, -2f / height, 0, 0,
        0, 0, 1, 0,
        -1, 1, 0, 1);

    /// <summary>Puts every vertex at clip depth <paramref name="depth"/>, whatever depth rlgl gives its 2D shapes.</summary>
    private static Matrix4x4 AtDepth(float depth) => new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 0, 0,
        0, 0, depth, 1);

    public void Dispose()
    {
        foreach (var b in baking)
        {
            b.Wait();
        }

        baking.Clear();
        pass.Dispose();
        foreach (var atlas in outlines)
        {
            atlas.Dispose();
        }

        outlines.Clear();
    }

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

    /// <summary>
    /// The level of detail a shape is drawn at for the size it shows: the coarsest whose outline stays
    /// within <see cref="MeshGeometry.MaxOutlineError"/> of the true curve. A tree far down the road is then
    /// a few triangles a part, a near one smooth; <paramref name="pixelsPerUnit"/> is pixels per unit of
    /// size at unit depth along <paramref name="forward"/>.
    /// </summary>
    public static int DetailFor(PrimitiveMesh mesh, in Matrix4x4 localToWorld, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var size = MaxAxisScale(localToWorld);
        return DetailFor(mesh, new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43), size, LocalRadius(mesh) * size, eye, forward, pixelsPerUnit);
    }

    /// <summary>As above, from the centre, largest scale and bounding radius the culling has already worked out.</summary>
    private static int DetailFor(PrimitiveMesh mesh, Vector3 centre, float size, float radius, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        if (!MeshGeometry.IsRound(mesh))
        {
            return 0;
        }

        // Every round shape is half a unit round; its largest scale keeps the estimate on the fine side.
        var depth = Vector3.Dot(centre - eye, forward);
        return depth > radius ? MeshGeometry.DetailFor(mesh, 0.5f * size * pixelsPerUnit / depth) : 0;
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

            var detail = DetailFor(r.Mesh, centre, size, radius, eye, forward, pixelsPerUnit);
            var material = r.SharedMaterial;
            var flags = material.Unlit ? BatchFlags.Unlit : BatchFlags.None;
            var texture = textures.Get(material.MainTexture);
            if (material.Color.A < 0.999f)
            {
                flags |= BatchFlags.Transparent;
            }
            else if (textures.HasHoles(texture))
            {
                flags |= BatchFlags.Cutout;
            }

            if (r.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad)
            {
                flags |= BatchFlags.DoubleSided;
            }

            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            pass.Add(
                new BatchKey(r.Mesh, texture, flags, detail),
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

    private void DrawLabels(ReadOnlySpan<WorldLabel> items, Camera camera, in Matrix4x4 viewProjection, Vector3 eye, Quaternion rotation, int width, int height, SceneTarget? target)
    {
        labels.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var view = new LabelView(viewProjection, eye, forward, camera.TanHalfFieldOfView(width, height), camera.NearClip, camera.FarClip, width, height);
        foreach (var label in items)
        {
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            // Baked when a label first exists (a level load), not when it first comes near enough to read.
            var outline = label.OutlineWidth > 0f && label.OutlineColor.A > 0f ? Outline(label.OutlineWidth) : null;
            if (LabelPlan.TryPlace(label.WorldPosition, label.FontSize, view, out var placement, label.Steady))
            {
                if (label.MaxWidth > 0f)
                {
                    var fitted = LabelPlan.FitWidth(placement.Size, fonts.Measure(label.Text, placement.Size).X, label.FontSize, label.MaxWidth);
                    placement = placement with { Size = fitted };
                }

                labels.Add(new LabelDraw(label, placement, outline));
            }
        }

        if (labels.Count == 0)
        {
            return;
        }

        // Nearest first to choose which show, then drawn farthest first, so near ones go over far ones.
        labels.Sort(static (a, b) => a.Placement.Depth.CompareTo(b.Placement.Depth));
        if (boxes.Length < labels.Count)
        {
            boxes = new LabelBox[labels.Count * 2];
            keep = new bool[boxes.Length];
        }

        for (var i = 0; i < labels.Count; i++)
        {
            var p = labels[i].Placement;
            var extent = fonts.Measure(labels[i].Label.Text, p.Size);
            boxes[i] = new LabelBox(p.Screen.X - (extent.X * 0.5f), p.Screen.Y - (extent.Y * 0.5f), extent.X, extent.Y);
        }

        LabelPlan.Declutter(boxes.AsSpan(0, labels.Count), keep.AsSpan(0, labels.Count));

        // Drawn in screen space but tested against the depth the 3D pass left, each at its own depth:
        // scenery standing in front of a label hides it. The projection passes z through as clip depth.
        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ScreenPassThrough(width, height)));
        if (target is null)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            // The scene's depth is in the smaller picture, not in the window's buffer.
            target.BeginDepthTest(width, height);
        }

        Rlgl.DisableDepthMask();
        Span<float> atDepth = stackalloc float[16];
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            if (!keep[i])
            {
                continue;
            }

            var label = labels[i].Label;
            var p = labels[i].Placement;
            var topLeft = new Vector2(boxes[i].X, boxes[i].Y);

            // Every vertex of this label at the label's depth, whatever depth rlgl gives 2D shapes.
            atDepth.Clear();
            atDepth[0] = atDepth[5] = atDepth[15] = 1f;
            atDepth[14] = p.Depth;
            Rlgl.PushMatrix();
            fixed (float* m = atDepth)
            {
                Rlgl.MultMatrixf(m);
            }

            var color = ToRl(label.Color with { A = label.Color.A * p.Alpha });
            var outlineColor = ToRl(label.OutlineColor with { A = label.OutlineColor.A * p.Alpha });
            var baked = outlineColor.A == 0 ? null : labels[i].Outline;
            if (baked is null && outlineColor.A > 0 && label.OutlineWidth > 0f)
            {
                fonts.DrawOutlined(label.Text, topLeft, p.Size, color, outlineColor, label.OutlineWidth * p.Size * LabelPlan.CapRatio);
            }
            else
            {
                if (baked is not null)
                {
                    fonts.Draw(baked.Font, label.Text, topLeft, p.Size, outlineColor);
                }

                fonts.Draw(label.Text, topLeft, p.Size, color);
            }

            Rlgl.PopMatrix();
        }

        Rlgl.DrawRenderBatchActive();
        target?.EndDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
    }

    /// <summary>
    /// The baked outline for a width in parts of the font size: started on first use, baked on a worker
    /// and kept; null until it is ready (labels meanwhile get the eight-copy outline).
    /// </summary>
    private OutlineAtlas? Outline(float width)
    {
        // In pixels of the font as loaded; widths a hair apart share one atlas (a quarter pixel).
        var radius = MathF.Round(width * LabelPlan.CapRatio * fonts.Bold.BaseSize * 4f) / 4f;
        foreach (var atlas in outlines)
        {
            if (atlas.Radius == radius)
            {
                return atlas;
            }
        }

        for (var i = 0; i < baking.Count; i++)
        {
            if (baking[i].Radius != radius)
            {
                continue;
            }

            if (!baking[i].TryFinish(out var done))
            {
                return null;
            }

            baking.RemoveAt(i);
            if (done is not null)
            {
                outlines.Add(done);
            }

            return done;
        }

        if (radius >= 0.5f && outlines.Count + baking.Count < 4 && OutlineAtlas.BakeInBackground(fonts.Bold, radius) is { } started)
        {
            baking.Add(started);
        }

        return null;
    }

    /// <summary>A label to draw, where it goes, and its baked outline if that is ready.</summary>
    private readonly record struct LabelDraw(WorldLabel Label, LabelPlacement Placement, OutlineAtlas? Outline);
}
