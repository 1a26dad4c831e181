using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. Each frame (after everything moved, on scaled time) it records
/// the object's world position when it has moved at least <see cref="MinVertexDistance"/> from the last
/// point, and forgets points older than <see cref="Time"/>. The backend draws from the oldest point to
/// the newest and on to the object, with width and colour by age (<see cref="WidthAt"/>, <see cref="ColorAt"/>).
/// Switching the trail off forgets its points, so switching it back on after a jump draws no streak; the
/// first point is taken at the end of the first frame, once the object has been placed.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private Stamp[] ring = [];
    private int head;
    private int count;
    private double clock;
    private Vector3 lastRecorded;
    private bool hasLast;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.5f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Off: no new points; the recorded ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>The most points kept; when full the oldest gives way.</summary>
    public int MaxPoints { get; set; } = 256;

    public Material Material { get; set; } = new("Trail") { Unlit = true };

    public int PointCount => count;

    internal int RenderSlot { get; set; } = -1;

    /// <summary>The point at <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var stamp = ring[(head + index) % ring.Length];
        return new TrailPoint(stamp.Position, (float)(clock - stamp.Born));
    }

    /// <summary>Copies the points, oldest first, into <paramref name="destination"/>; returns how many were copied.</summary>
    public int CopyPoints(Span<TrailPoint> destination)
    {
        var n = Math.Min(count, destination.Length);
        for (var i = 0; i < n; i++)
        {
            destination[i] = GetPoint(i);
        }

        return n;
    }

    public float WidthAt(float age) => Mathx.Lerp(StartWidth, EndWidth, Time > 0f ? age / Time : 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Time > 0f ? age / Time : 1f);

    /// <summary>Takes the whole ring now (a copy made in play), as the first point would.</summary>
    public void PrepareRing()
    {
        if (ring.Length == 0 && count == 0 && MaxPoints > 0)
        {
            ring = new Stamp[MaxPoints];
            head = 0;
        }
    }

    public void Clear()
    {
        head = 0;
        count = 0;
        hasLast = false;
    }

    protected internal override void OnDisable() => Clear();

    protected internal override void LateUpdate()
    {
        clock += World.Current.Time.DeltaTime;
        while (count > 0 && clock - ring[head].Born >= Time)
        {
            head = (head + 1) % ring.Length;
            count--;
        }

        Record();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // Made when the copy first records (a scene holds many copies that never do), then whole at once.
        ring = [];
        head = 0;
        count = 0;
        clock = 0;
        hasLast = false;
        RenderSlot = -1;
    }

    internal override void EngineEnable() => World.Current.Renderers.Trails.Add(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.Trails.Remove(this);

    private void Record()
    {
        if (!Emitting || Time <= 0f || MaxPoints <= 0)
        {
            return;
        }

        // Measured from the last recorded position even once it expired, so a parked object leaves nothing.
        var position = Transform.Position;
        if (hasLast)
        {
            var moved = Vector3.DistanceSquared(lastRecorded, position);
            if (moved == 0f || moved < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        lastRecorded = position;
        hasLast = true;

        if (count == ring.Length && count < MaxPoints)
        {
            Grow();
        }

        if (count >= MaxPoints || count == ring.Length)
        {
            head = (head + 1) % ring.Length;
            count--;
        }

        ring[(head + count) % ring.Length] = new Stamp(position, clock);
        count++;
    }

    private void Grow()
    {
        // The whole room at once on the first point, rather than doubling through the first seconds of a run
        // (a raised maximum grows by doubling).
        var bigger = new Stamp[ring.Length == 0 ? MaxPoints : Math.Min(Math.Max(16, ring.Length * 2), MaxPoints)];
        for (var i = 0; i < count; i++)
        {
            bigger[i] = ring[(head + i) % ring.Length];
        }

        ring = bigger;
        head = 0;
    }

    private readonly record struct Stamp(Vector3 Position, double Born);
}
