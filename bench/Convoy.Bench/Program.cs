/*
 * Fills a world with kinematic boxes that drive along Z, runs warm-up frames untimed, then times
 * each host step separately. Mover moves the boxes and counts their contacts in a static field,
 * which the report reads last. Both seeds are fixed, so object positions and speeds repeat from
 * run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

// Steps a track-sized scene headless and prints frame times and allocations. Asserts nothing.
const int Objects = 500;
const int Triggers = 40;
const int Warmup = 120;
const int Frames = 600;

var host = new GameHost(new WorldOptions { Seed = 7 });
var random = new Random(7);
for (var i = 0; i < Objects; i++)
{
    var go = new GameObject($"mover {i}");
    go.Transform.Position = new Vector3((float)(random.NextDouble() * 8) - 4, 0.5f, (float)(random.NextDouble() * 300));
    var box = go.AddComponent<BoxCollider>();
    // Objects 0 to 39 become triggers, the other 460 stay solid.
    box.IsTrigger = i < Triggers;
    go.AddComponent<Rigidbody>().IsKinematic = true;
    go.AddComponent<Mover>().Speed = 2f + (float)(random.NextDouble() * 6);
}

for (var i = 0; i < Warmup; i++)
{
    host.Step();
}

var times = new double[Frames];
// Read after the times array exists, so that array is not counted.
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
for (var i = 0; i < Frames; i++)
{
    var start = Stopwatch.GetTimestamp();
    host.Step();
    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(times);
Console.WriteLine($"engine frame: {Objects} objects ({Triggers} triggers), {Frames} frames after {Warmup} warm-up");
// Ascending order makes these indexes ranks: 300 for the median, 594 for p99, leaving five slower
// samples.
Console.WriteLine($"  median {times[Frames / 2]:F3} ms, p99 {times[(int)(Frames * 0.99)]:F3} ms, max {times[^1]:F3} ms");
Console.WriteLine($"  allocated {allocated / (double)Frames:F1} bytes per frame, gen0 collections {GC.CollectionCount(0) - gcBefore}");
Console.WriteLine($"  contacts seen {Mover.Contacts}");

internal sealed class Mover : Behaviour
{
    /// <summary>
    /// Never reset, so warm-up contacts count too.
    /// </summary>
    public static int Contacts;

    public float Speed { get; set; }

    protected override void Update()
    {
        var p = Transform.Position;
        p.Z += Speed * Time.DeltaTime;
        if (p.Z > 300f)
        {
            // Subtracting keeps the overshoot: 300.05 becomes 0.05.
            p.Z -= 300f;
        }

        Transform.Position = p;
    }

    protected override void OnTriggerEnter(Collider other) => Contacts++;

    protected override void OnCollisionEnter(Collision collision) => Contacts++;
}
