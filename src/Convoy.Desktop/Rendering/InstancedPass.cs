using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Gathers instances into batches by (mesh, picture, shading) and draws each batch in one instanced
/// call of the lit shader. Every batch's instances share one array, sized for the whole frame, so
/// batches that swell and shrink from frame to frame (particles) never grow arrays of their own.
/// Light is worked out at the corners (a diffuse term, smooth over every face), so a pixel costs a texture
/// read and a multiply. Solid batches go first, nearest first and each front to back, through a shader
/// that never discards: a software rasteriser then rejects hidden pixels before shading them. Batches
/// whose picture has cut-out holes follow with the discarding shader, then the blended ones, farthest
/// first, without writing depth.
/// </summary>
public sealed unsafe class InstancedPass : IDisposable
{
    /// <summary>Instances a frame may hold before the shared arrays grow: well above the densest level's.</summary>
    public const int InitialCapacity = 8192;

    private static readonly PrimitiveMesh[] AllMeshes = Enum.GetValues<PrimitiveMesh>();

    private readonly Program solid;
    private readonly Program cutout;
    private readonly GpuMesh?[] meshes;
    private readonly int[] meshCounts;
    // Batches are kept once seen; room for the kinds a run shows (each pickup's own face among them) is made up front.
    private const int BatchRoom = 512;

    private readonly BatchTable table = new(BatchRoom);
    private Instance[] staged = new Instance[InitialCapacity];
    private int[] stagedBatch = new int[InitialCapacity];
    private Instance[] sorted = new Instance[InitialCapacity];
    private float[] sortedDepth = new float[InitialCapacity];
    private int[] order = new int[BatchRoom];
    private float[] orderDepth = new float[BatchRoom];
    private int stagedCount;

    private List<Batch> batches => table.Batches;

    public InstancedPass()
    {
        solid = new Program(Shaders.VertexLitVertex, Shaders.VertexLitSolidFragment);
        cutout = new Program(Shaders.VertexLitVertex, Shaders.VertexLitCutoutFragment);
        meshes = new GpuMesh?[AllMeshes.Length * MeshGeometry.Details];
        meshCounts = new int[meshes.Length];
        foreach (var mesh in AllMeshes)
        {
            for (var detail = 0; detail < (MeshGeometry.IsRound(mesh) ? MeshGeometry.Details : 1); detail++)
            {
                meshes[Slot(mesh, detail)] = new GpuMesh(MeshGeometry.Build(mesh, detail));
            }
        }
    }

    /// <summary>Draw calls issued by the last <see cref="Flush"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn by the last <see cref="Flush"/>.</summary>
    public int InstancesDrawn { get; private set; }

    public void Add(BatchKey key, in Instance instance)
    {
        var batch = table.Get(key, out var isNew);
        if (isNew)
        {
            if (order.Length < batches.Count)
            {
                Array.Resize(ref order, order.Length * 2);
                Array.Resize(ref orderDepth, order.Length);
            }
        }

        if (stagedCount == staged.Length)
        {
            Array.Resize(ref staged, staged.Length * 2);
            Array.Resize(ref stagedBatch, staged.Length);
            sorted = new Instance[staged.Length];
            sortedDepth = new float[staged.Length];
        }

        staged[stagedCount] = instance;
        stagedBatch[stagedCount] = batch.Index;
        stagedCount++;
        batch.Count++;
    }

    /// <summary>
    /// Draws the opaque part of everything added since the last flush, seen from <paramref name="eye"/>
    /// looking along <paramref name="forward"/>; <see cref="DrawBlended"/> then draws the rest. Needs
    /// depth testing on and rlgl's own batch drawn.
    /// </summary>
    public void DrawOpaque(in Matrix4x4 viewProjection, in LightSetup light, Vector3 eye, Vector3 forward)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        Array.Clear(meshCounts);
        var start = 0;
        foreach (var batch in batches)
        {
            meshCounts[Slot(batch.Key)] += batch.Count;
            batch.Start = start;
            start += batch.Count;
            batch.Count = 0;
            orderDepth[batch.Index] = float.MaxValue;
        }

        // Each batch's instances together, in the order they were added, with their depth along the view.
        for (var i = 0; i < stagedCount; i++)
        {
            var batch = batches[stagedBatch[i]];
            var at = batch.Start + batch.Count++;
            sorted[at] = staged[i];
            ref var m = ref staged[i].Transform;
            var depth = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - eye, forward);
            sortedDepth[at] = depth;
            orderDepth[batch.Index] = MathF.Min(orderDepth[batch.Index], depth);
        }

        for (var i = 0; i < batches.Count; i++)
        {
            order[i] = i;
            var batch = batches[i];
            if (batch.Count > 1 && IsSolid(batch.Key.Flags))
            {
                Array.Sort(sortedDepth, sorted, batch.Start, batch.Count);
            }
        }

        Array.Sort(orderDepth, order, 0, batches.Count);

        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshCounts[i] > 0)
            {
                meshes[i]!.BeginFrame(meshCounts[i]);
            }
        }

        Rlgl.ActiveTextureSlot(0);
        Use(solid, viewProjection, light);
        DrawBatches(Pass.Solid);
        Use(cutout, viewProjection, light);
        DrawBatches(Pass.Cutout);

        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        blendedView = viewProjection;
        blendedLight = light;
    }

    /// <summary>Draws the blended batches over what is drawn by now, farthest first, and ends the frame's pass.</summary>
    public void DrawBlended()
    {
        Rlgl.ActiveTextureSlot(0);
        Use(cutout, blendedView, blendedLight);
        Rlgl.DisableDepthMask();
        DrawBatches(Pass.Transparent);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        foreach (var batch in batches)
        {
            batch.Count = 0;
        }

        stagedCount = 0;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            mesh?.Dispose();
        }

        solid.Dispose();
        cutout.Dispose();
    }

    private static bool IsSolid(BatchFlags flags) => (flags & (BatchFlags.Transparent | BatchFlags.Cutout)) == 0;

    private static Pass PassOf(BatchFlags flags) =>
        (flags & BatchFlags.Transparent) != 0 ? Pass.Transparent : (flags & BatchFlags.Cutout) != 0 ? Pass.Cutout : Pass.Solid;

    private Program? current;
    private Matrix4x4 blendedView;
    private LightSetup blendedLight;
    private float lastUnlit;
    private int lastDoubleSided;

    private void Use(Program program, in Matrix4x4 viewProjection, in LightSetup light)
    {
        current = program;
        program.Begin(viewProjection, light);
        lastUnlit = -1f;
    }

    private void DrawBatches(Pass pass)
    {
        lastDoubleSided = -1;
        for (var i = 0; i < batches.Count; i++)
        {
            // Blended batches farthest first, so nearer ones blend over them.
            var batch = batches[order[pass == Pass.Transparent ? batches.Count - 1 - i : i]];
            var flags = batch.Key.Flags;
            if (batch.Count == 0 || PassOf(flags) != pass)
            {
                continue;
            }

            var unlit = (flags & BatchFlags.Unlit) != 0 ? 1f : 0f;
            if (unlit != lastUnlit)
            {
                current!.SetUnlit(unlit);
                lastUnlit = unlit;
            }

            var doubleSided = (flags & BatchFlags.DoubleSided) != 0 ? 1 : 0;
            if (doubleSided != lastDoubleSided)
            {
                if (doubleSided == 1)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                }

                lastDoubleSided = doubleSided;
            }

            Rlgl.EnableTexture(batch.Key.Texture);
            meshes[Slot(batch.Key)]!.Draw(sorted.AsSpan(batch.Start, batch.Count));
            DrawCalls++;
            InstancesDrawn += batch.Count;
        }
    }

    /// <summary>Where a shape at a level of detail sits in the mesh table; a level a shape lacks falls back to its finest.</summary>
    private static int Slot(PrimitiveMesh mesh, int detail) => ((int)mesh * MeshGeometry.Details) + detail;

    private static int Slot(in BatchKey key) => Slot(key.Mesh, MeshGeometry.IsRound(key.Mesh) ? Math.Clamp(key.Detail, 0, MeshGeometry.Details - 1) : 0);

    private enum Pass
    {
        Solid,
        Cutout,
        Transparent,
    }

    /// <summary>One compiled variant of the lit shader with its uniform locations.</summary>
    private sealed class Program : IDisposable
    {
        private readonly Shader shader;
        private readonly int viewProjectionLoc;
        private readonly int lightDirectionLoc;
        private readonly int lightColorLoc;
        private readonly int ambientColorLoc;
        private readonly int unlitLoc;
        private readonly int textureLoc;

        public Program(string vertex, string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                throw new InvalidOperationException("the lit instancing shader did not compile (see raylib's log above)");
            }

            viewProjectionLoc = Raylib.GetShaderLocation(shader, "viewProjection");
            lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
            ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
            unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
            textureLoc = Raylib.GetShaderLocation(shader, "texture0");
        }

        public void Begin(in Matrix4x4 viewProjection, in LightSetup light)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
            SetVec3(lightDirectionLoc, light.Direction);
            SetVec3(lightColorLoc, light.Color);
            SetVec3(ambientColorLoc, light.Ambient);
            var slot = 0;
            Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        public void SetUnlit(float unlit) => Rlgl.SetUniform(unlitLoc, &unlit, (int)ShaderUniformDataType.Float, 1);

        public void Dispose() => Raylib.UnloadShader(shader);

        private static void SetVec3(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }
}

/// <summary>The one directional light and the ambient term, in linear colour.</summary>
public readonly record struct LightSetup(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    public static LightSetup Default { get; } = new(Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), new Vector3(0.75f), new Vector3(0.42f, 0.42f, 0.47f));

    public static LightSetup From(Light? light)
    {
        if (light is null)
        {
            return Default;
        }

        var c = light.Color;
        var a = light.Ambient;
        return new LightSetup(Vector3.Normalize(light.Direction), new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
    }
}
