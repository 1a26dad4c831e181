using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Gathers instances into batches by (mesh, picture, shading) and draws each batch in one instanced
/// call of the lit shader: opaque batches first, then the blended ones without writing depth.
/// </summary>
public sealed unsafe class InstancedPass : IDisposable
{
    private static readonly PrimitiveMesh[] AllMeshes = Enum.GetValues<PrimitiveMesh>();

    private readonly Shader shader;
    private readonly int viewProjectionLoc;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int unlitLoc;
    private readonly int textureLoc;
    private readonly GpuMesh?[] meshes;
    private readonly int[] meshCounts;
    private readonly Dictionary<BatchKey, Batch> lookup = [];
    private readonly List<Batch> batches = [];

    public InstancedPass()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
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
        if (!lookup.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            lookup.Add(key, batch);
            batches.Add(batch);
        }

        batch.Instances.Add(instance);
    }

    /// <summary>Draws everything added since the last flush. Needs depth testing on and rlgl's own batch drawn.</summary>
    public void Flush(in Matrix4x4 viewProjection, in LightSetup light)
    {
        DrawCalls = 0;
        InstancesDrawn = 0;
        Array.Clear(meshCounts);
        foreach (var batch in batches)
        {
            meshCounts[Slot(batch.Key)] += batch.Instances.Count;
        }

        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshCounts[i] > 0)
            {
                meshes[i]!.BeginFrame(meshCounts[i]);
            }
        }

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        SetVec3(lightDirectionLoc, light.Direction);
        SetVec3(lightColorLoc, light.Color);
        SetVec3(ambientColorLoc, light.Ambient);
        var slot = 0;
        Rlgl.SetUniform(textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        DrawBatches(transparent: false);
        Rlgl.DisableDepthMask();
        DrawBatches(transparent: true);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        foreach (var batch in batches)
        {
            batch.Instances.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            mesh?.Dispose();
        }

        Raylib.UnloadShader(shader);
    }

    private void DrawBatches(bool transparent)
    {
        var lastUnlit = -1f;
        var lastDoubleSided = -1;
        foreach (var batch in batches)
        {
            var flags = batch.Key.Flags;
            if (batch.Instances.Count == 0 || ((flags & BatchFlags.Transparent) != 0) != transparent)
            {
                continue;
            }

            var unlit = (flags & BatchFlags.Unlit) != 0 ? 1f : 0f;
            if (unlit != lastUnlit)
            {
                Rlgl.SetUniform(unlitLoc, &unlit, (int)ShaderUniformDataType.Float, 1);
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
            meshes[Slot(batch.Key)]!.Draw(batch.Instances.Items);
            DrawCalls++;
            InstancesDrawn += batch.Instances.Count;
        }
    }

    /// <summary>Where a shape at a level of detail sits in the mesh table; a level a shape lacks falls back to its finest.</summary>
    private static int Slot(PrimitiveMesh mesh, int detail) => ((int)mesh * MeshGeometry.Details) + detail;

    private static int Slot(in BatchKey key) => Slot(key.Mesh, MeshGeometry.IsRound(key.Mesh) ? Math.Clamp(key.Detail, 0, MeshGeometry.Details - 1) : 0);

    private static void SetVec3(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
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
