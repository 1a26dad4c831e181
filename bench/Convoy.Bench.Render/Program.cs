/*
 * Compares the cost of drawing the same cubes through the scene renderer and through one raylib
 * DrawModel each. Started without --child, the program only checks its options and lets Parent
 * start it again, once per allocator mode; each child opens the window and measures. For each cube
 * count BenchScene builds a fresh world, which is stepped once and then stays still while Measure
 * times first the renderer, then RawDraw. Both share one TextureCache, and the window must be open
 * from before they are created until they are disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Convoy.Bench.Render;
using Convoy.Desktop.Native;
using Convoy.Desktop.Rendering;
using Convoy.Desktop.Ui;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Raylib_cs;
using EngineColor = Convoy.Engine.Rendering.Color;
using EngineTexture = Convoy.Engine.Rendering.Texture2D;
using Material = Convoy.Engine.Rendering.Material;

// Frame times of N lit cubes in a 540 × 960 window: our renderer, then one raw raylib DrawModel per
// cube, in the same process. The whole run repeats in two child processes, with glibc's default trim
// threshold and with the raised one, because the allocator setting cannot be undone once made.
// Asserts nothing. Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Convoy.Bench.Render
var counts = new[] { 100, 500, 1000, 2000, 4000 };
var frames = 240;
var warmup = 40;
string? child = null;
// The parent runs this loop too, so an unknown option ends with exit code 2 before any child
// starts. A repeated option keeps its last value.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--child": child = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--counts": counts = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (child is null)
{
    return Parent.Run(args);
}

var tuned = child == "tuned";
// Has to come before the window and the renderers, so that their allocations already run under the
// raised threshold.
if (tuned)
{
    Allocator.RaiseTrimThreshold();
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Convoy render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window (run under xvfb-run)");
    return 1;
}

// Zero means no frame cap; with a cap, EndDrawing would wait and the wait would count as drawing
// time.
Raylib.SetTargetFPS(0);
var width = Raylib.GetScreenWidth();
var height = Raylib.GetScreenHeight();
Console.WriteLine($"allocator: {(tuned ? $"trim threshold raised to {Allocator.TrimThreshold} (mallopt: {(Allocator.TrimThresholdRaised ? "ok" : "failed")})" : "glibc default")}; GL: {Rlgl.GetVersion()}; {width} × {height}; {frames} frames each");
Console.WriteLine($"{"cubes",6} | {"ours median",11} {"p99",7} {"draws",5} {"B/frame",7} | {"raw median",10} {"p99",7} | {"raw / ours",10}");

var textures = new TextureCache();
var fonts = new FontBook();
var renderer = new SceneRenderer(textures, fonts);
var raw = new RawDraw(textures);
// One buffer serves all runs, so storing the times allocates nothing while the bytes per frame are
// counted.
var samples = new double[frames];
var clock = new Stopwatch();
foreach (var n in counts)
{
    var host = new GameHost(new WorldOptions { Seed = 3 });
    var world = host.World;
    world.ScreenWidth = width;
    world.ScreenHeight = height;
    var cubes = BenchScene.Build(world, n, out var camera);
    host.Step();

    Action ours = () => renderer.Draw(world, width, height);
    Action rawDraw = () => raw.Draw(world, camera, cubes, width, height);

    // The warm-up's result is dropped: first-time work such as JIT compilation falls there and not
    // in the counted frames.
    Measure(ours, warmup);
    // The counter covers this thread only, so what other threads allocate does not show in the
    // B/frame column.
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var ourTimes = Measure(ours, frames);
    var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
    var draws = renderer.DrawCalls;
    Measure(rawDraw, warmup);
    var rawTimes = Measure(rawDraw, frames);
    // A ratio above 1 means the renderer is the faster one: 6 ms raw over 2 ms ours prints 3.00×.
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{n,6} | {ourTimes.Median,8:0.00} ms {ourTimes.P99,7:0.00} {draws,5} {allocated,7:0} | {rawTimes.Median,7:0.00} ms {rawTimes.P99,7:0.00} | {rawTimes.Median / ourTimes.Median,9:0.00}×"));
}

// GPU objects are released while the GL context still exists; CloseWindow destroys it and so comes
// last.
raw.Dispose();
renderer.Dispose();
fonts.Dispose();
textures.Dispose();
Raylib.CloseWindow();
return 0;

(double Median, double P99) Measure(Action draw, int count)
{
    for (var i = 0; i < count; i++)
    {
        clock.Restart();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        samples[i] = clock.Elapsed.TotalMilliseconds;
    }

    // Only the first count entries belong to this call. With 240 frames the median is entry 120
    // and p99 is entry (int)237.6 = 237, the third slowest. Sorting in place loses the frame
    // order, which nothing reads.
    var sorted = samples.AsSpan(0, count);
    sorted.Sort();
    return (sorted[count / 2], sorted[Math.Min(count - 1, (int)(count * 0.99))]);
}

/// <summary>N cubes in a grid under a camera looking straight down, all of them in view.</summary>
internal static class BenchScene
{
    private static readonly EngineColor[] Colors =
    [
        EngineColor.FromHex("#E63946"), EngineColor.FromHex("#F1C453"), EngineColor.FromHex("#2A9D8F"), EngineColor.FromHex("#457B9D"),
        EngineColor.FromHex("#8E7DBE"), EngineColor.FromHex("#F4A261"), EngineColor.FromHex("#90BE6D"), EngineColor.FromHex("#F2F2F2"),
    ];

    public static List<MeshRenderer> Build(World world, int n, out Camera camera)
    {
        // Seeded with the count, so both child processes get the same rotations and materials for
        // the same n and their rows can be compared.
        var random = new Random(n);
        var face = Checker("bench face", 64);
        var materials = new Material[Colors.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material($"bench {i}") { Color = Colors[i], MainTexture = i % 2 == 0 ? face : null };
        }

        // 0.5625 is 540 / 960, so the grid takes the window's shape. For n = 100 that gives
        // ceil(7.5) = 8 columns and ceil(12.5) = 13 rows, the last row holding 4 cubes.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(n * 0.5625f));
        var rows = (int)MathF.Ceiling(n / (float)columns);
        var cubes = new List<MeshRenderer>(n);
        for (var i = 0; i < n; i++)
        {
            var go = new GameObject($"cube {i}");
            // Cubes stand one unit apart, centred on the origin: 8 columns run from x = -3.5 to
            // 3.5. The integer division gives the row.
            go.Transform.Position = new Vector3((i % columns) - ((columns - 1) * 0.5f), 0f, (i / columns) - ((rows - 1) * 0.5f));
            go.Transform.Rotation = Quat.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, 0f);
            go.Transform.LocalScale = new Vector3(0.55f);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials[random.Next(materials.Length)];
            cubes.Add(r);
        }

        // Finds the height from which the whole grid fits, taking 30° as half the vertical view
        // angle and adding one unit of margin on each side. For 8 × 13 cubes the rows need 7.5 /
        // 0.577 = 13.0 and the columns 5 / 0.325 = 15.4; the larger wins, and one more unit puts
        // the camera at 16.4.
        var tanHalf = MathF.Tan(30f * Mathx.Deg2Rad);
        var heightForRows = ((rows * 0.5f) + 1f) / tanHalf;
        var heightForColumns = ((columns * 0.5f) + 1f) / (tanHalf * 0.5625f);
        var cameraObject = new GameObject("bench camera");
        cameraObject.Transform.Position = new Vector3(0f, MathF.Max(heightForRows, heightForColumns) + 1f, 0f);
        cameraObject.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 2000f;
        var light = new GameObject("bench light");
        light.Transform.Rotation = Quat.Euler(60f, 30f, 0f);
        light.AddComponent<Light>();
        return cubes;
    }

    /// <summary>
    /// Makes opaque squares of 8 × 8 texels: in the top row x = 0 to 7 is white (255) and x = 8 to
    /// 15 grey (170), and the next band of 8 rows starts with grey.
    /// </summary>
    private static EngineTexture Checker(string name, int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var on = ((x / 8) + (y / 8)) % 2 == 0;
                var i = ((y * size) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = on ? (byte)255 : (byte)170;
                rgba[i + 3] = 255;
            }
        }

        return new EngineTexture(name, size, size, rgba);
    }
}

/// <summary>One raylib DrawModel per cube with a lit shader: the baseline our renderer is measured against.</summary>
internal sealed unsafe class RawDraw : IDisposable
{
    private readonly TextureCache textures;
    private readonly Shader shader;
    /// <summary>
    /// Not readonly, because Draw writes the struct's Transform for each cube.
    /// </summary>
    private Model model;

    public RawDraw(TextureCache textures)
    {
        this.textures = textures;
        shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        // Uniform values stay with the shader program, so setting the light once here serves every
        // frame.
        var light = LightSetup.Default;
        SetVec3("lightDirection", light.Direction);
        SetVec3("lightColor", light.Color);
        SetVec3("ambientColor", light.Ambient);

        // The same cube as the renderer's, so both draw identical triangles.
        var data = MeshGeometry.Build(PrimitiveMesh.Cube);
        // The vertices come as a flat list without indices, three to a triangle. The arrays need
        // raylib's own allocator because the model owns them afterwards and UnloadModel frees
        // them.
        var count = data.Length / MeshGeometry.Stride;
        var mesh = new Mesh(count, count / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        // Splits the interleaved vertices into raylib's separate arrays: floats 0 to 2 are the
        // position, 3 to 5 the normal, 6 and 7 the texture coordinates. A change to MeshGeometry's
        // layout must be followed here.
        for (var i = 0; i < count; i++)
        {
            var v = data.AsSpan(i * MeshGeometry.Stride, MeshGeometry.Stride);
            mesh.Vertices[(i * 3) + 0] = v[0];
            mesh.Vertices[(i * 3) + 1] = v[1];
            mesh.Vertices[(i * 3) + 2] = v[2];
            mesh.Normals[(i * 3) + 0] = v[3];
            mesh.Normals[(i * 3) + 1] = v[4];
            mesh.Normals[(i * 3) + 2] = v[5];
            mesh.TexCoords[(i * 2) + 0] = v[6];
            mesh.TexCoords[(i * 2) + 1] = v[7];
        }

        Raylib.UploadMesh(ref mesh, false);
        model = Raylib.LoadModelFromMesh(mesh);
        model.Materials[0].Shader = shader;
    }

    public void Draw(World world, Camera camera, List<MeshRenderer> cubes, int width, int height)
    {
        world.MakeCurrent();
        Raylib.ClearBackground(new Raylib_cs.Color(115, 178, 242, 255));
        var t = camera.Transform;
        var view = ViewMath.View(t.Position, t.Rotation);
        var projection = ViewMath.Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        // BeginMode3D turns on depth testing and loads matrices made from this camera; the next
        // two calls replace them with the scene camera's, so they must come after it. They are
        // transposed because System.Numerics keeps the translation in the last row and raylib in
        // the last column.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A ref into the native material, so that the colour and texture set per cube are what
        // DrawModel reads; a copy would change nothing on screen.
        ref var map = ref model.Materials[0].Maps[(int)MaterialMapIndex.Albedo];
        foreach (var cube in cubes)
        {
            var material = cube.SharedMaterial;
            map.Color = SceneRendererColors.ToRl(material.Color);
            map.Texture = new Raylib_cs.Texture2D { Id = textures.Get(material.MainTexture), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Carries the cube's whole placement; the zero offset, scale 1 and white tint given to
            // DrawModel leave it and the material's colour unchanged.
            model.Transform = Matrix4x4.Transpose(cube.Transform.LocalToWorld);
            Raylib.DrawModel(model, Vector3.Zero, 1f, Raylib_cs.Color.White);
        }

        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        // The model must not unload the shared cache's textures or our shader with itself.
        model.Materials[0].Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        model.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadModel(model);
        Raylib.UnloadShader(shader);
    }

    private void SetVec3(string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);
}

internal static class SceneRendererColors
{
    /// <summary>
    /// Expects channels from 0 to 1 and drops the fraction: 0.5 becomes 127, 1 becomes 255.
    /// </summary>
    public static Raylib_cs.Color ToRl(EngineColor c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
}

/// <summary>Runs the measurements twice, each in its own process, and prints both tables.</summary>
internal static class Parent
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Convoy render benchmark: N lit cubes, our instanced renderer against one raylib DrawModel per cube.");
        Console.WriteLine("Frame time = BeginDrawing … EndDrawing, uncapped; ratio = raw median / ours median.");
        // The children run one after the other, so they do not compete for the machine. The first
        // one to fail ends the run, and its exit code is passed on.
        foreach (var mode in new[] { "default", "tuned" })
        {
            Console.WriteLine();
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // When started through the dotnet host, the process path is the host's, which needs
            // the assembly's path as its first argument; the program's own executable does not.
            if (!Environment.ProcessPath!.EndsWith("Convoy.Bench.Render", StringComparison.Ordinal))
            {
                start.ArgumentList.Add(typeof(Parent).Assembly.Location);
            }

            start.ArgumentList.Add("--child");
            start.ArgumentList.Add(mode);
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            // The default run must see glibc's defaults, whatever the caller's environment says.
            start.Environment.Remove("GLIBC_TUNABLES");
            using var process = Process.Start(start)!;
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                return process.ExitCode;
            }
        }

        return 0;
    }
}
