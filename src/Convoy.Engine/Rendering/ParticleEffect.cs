using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A particle system: emits over time and in bursts, moves its particles under gravity and ages them out,
/// on scaled time after everything else moved this frame. The backend draws <see cref="Particles"/>.
/// Random draws come from the world's effect random source, so a seed repeats an effect exactly.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // A looping cycle shorter than this would spin the emission loop for nothing.
    private const float MinCycle = 0.01f;

    private Particle[] particles = [];
    private int count;
    private int maxParticles = 1000;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitCarry;

    // Size and colour follow from a particle's age alone, so they are worked out when someone reads the
    // particles (the renderer, once a drawn frame), not on every step: a headless run never pays for them.
    private bool unshaded;

    private enum TreeOp
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the effect goes live (created, or its object switched on).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a particle reaches at death; null keeps <see cref="StartColor"/>.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Alpha falls to zero over each particle's life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Acceleration in world units per second², in world axes (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>The cone's half-angle in degrees; 0 shoots straight along +z.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            count = Math.Min(count, maxParticles);
        }
    }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Tints every particle; shared with copies of the same template, like a mesh's shared material.</summary>
    public Material Material { get; set; } = new("Particle") { Unlit = true };

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a finished cycle's last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Still making new particles in the current cycle.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the effect next simulates or emits.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (unshaded)
            {
                unshaded = false;
                for (var i = 0; i < count; i++)
                {
                    Shade(ref particles[i]);
                }
            }

            return new(particles, 0, count);
        }
    }

    /// <summary>Maps particle positions to world space: identity, or the object's transform for local simulation.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    internal int RenderSlot { get; set; } = -1;

    /// <summary>
    /// Starts a cycle. A live, emitting effect carries on unchanged; one whose cycle ended (or that was
    /// stopped) starts a fresh cycle, bursts included, while its remaining particles live out.
    /// Effects that are not live ignore it.
    /// </summary>
    public void Play(bool withChildren = true) => Apply(TreeOp.Play, withChildren);

    /// <summary>Stops emitting; the particles live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(clear ? TreeOp.StopAndClear : TreeOp.Stop, withChildren);

    /// <summary>Removes every particle now; emission carries on.</summary>
    public void Clear(bool withChildren = true) => Apply(TreeOp.Clear, withChildren);

    /// <summary>Emits <paramref name="amount"/> particles at once, playing or not (live effects only).</summary>
    public void Emit(int amount)
    {
        if (!IsActiveAndEnabled || amount <= 0)
        {
            return;
        }

        var toWorld = EmitterToWorld();
        var gravity = SimulationGravity();
        var random = World.Current.EffectsRandom;
        for (var i = 0; i < amount; i++)
        {
            EmitOne(random, 0f, toWorld, gravity);
        }
    }

    public Vector3 ToWorld(in Particle particle) =>
        SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(particle.Position) : particle.Position;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => StopSelf(clear: true);

    protected internal override void LateUpdate()
    {
        if (count == 0 && !emitting)
        {
            // Nothing to move and nothing to emit: a stopped effect waiting for its next play. Its cycle
            // ends with the first frame that has time in it, as for a live one below.
            if (playing && World.Current.Time.DeltaTime > 0f)
            {
                playing = false;
            }

            // Nothing left to do until it plays or emits again.
            SetLateIdle(!playing);
            return;
        }

        var dt = World.Current.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var gravity = SimulationGravity();
        Simulate(dt, gravity);
        if (emitting)
        {
            RunEmission(dt, gravity);
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // A copy starts empty and stopped with a buffer of its own; PlayOnAwake decides when it goes live.
        particles = [];
        count = 0;
        playing = false;
        emitting = false;
        cycleTime = 0f;
        emitCarry = 0f;
        RenderSlot = -1;
    }

    internal override void EngineEnable() => World.Current.Renderers.Particles.Add(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.Particles.Remove(this);

    private static void ApplyTree(Transform node, TreeOp op)
    {
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEffect { IsDestroyed: false } effect)
            {
                effect.ApplySelf(op);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ApplyTree(children[i], op);
        }
    }

    private void Apply(TreeOp op, bool withChildren)
    {
        if (withChildren)
        {
            ApplyTree(Transform, op);
        }
        else
        {
            ApplySelf(op);
        }
    }

    private void ApplySelf(TreeOp op)
    {
        switch (op)
        {
            case TreeOp.Play:
                PlaySelf();
                break;
            case TreeOp.Stop:
                StopSelf(clear: false);
                break;
            case TreeOp.StopAndClear:
                StopSelf(clear: true);
                break;
            default:
                count = 0;
                break;
        }
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled || emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        SetLateIdle(false);
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            count = 0;
        }
    }

    private Vector3 SimulationGravity() =>
        SimulationSpace == SimulationSpace.Local && Gravity != Vector3.Zero
            ? Vector3.Transform(Gravity, Quaternion.Inverse(Transform.Rotation))
            : Gravity;

    private Matrix4x4 EmitterToWorld() => SimulationSpace == SimulationSpace.World ? Transform.LocalToWorld : Matrix4x4.Identity;

    private void Simulate(float dt, Vector3 gravity)
    {
        unshaded = true;
        var step = gravity * dt;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                count--;
                particles[i] = particles[count];
                continue;
            }

            p.Velocity += step;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void RunEmission(float dt, Vector3 gravity)
    {
        var random = World.Current.EffectsRandom;

        // The emitter's matrix only for a frame that emits: most frames of a steady stream have no birth.
        var toWorld = default(Matrix4x4);
        var placed = false;
        var duration = MathF.Max(Duration, MinCycle);
        var remaining = dt;

        // Walk the frame in pieces that end at cycle boundaries, so bursts and the rate see each cycle.
        while (remaining > 0f && emitting)
        {
            var start = cycleTime;
            var step = MathF.Min(remaining, duration - start);
            var end = start + step;
            var elapsed = dt - remaining;

            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time >= start && burst.Time < end)
                {
                    var age = dt - (elapsed + (burst.Time - start));
                    for (var k = 0; k < burst.Count; k++)
                    {
                        Place(ref toWorld, ref placed);
                        EmitOne(random, age, toWorld, gravity);
                    }
                }
            }

            if (EmissionRate > 0f)
            {
                // The j-th whole particle of the carry is born when the carry reaches j.
                var carry = emitCarry;
                emitCarry += EmissionRate * step;
                var births = (int)emitCarry;
                emitCarry -= births;
                for (var j = 1; j <= births; j++)
                {
                    var bornAfter = MathF.Min((j - carry) / EmissionRate, step);
                    Place(ref toWorld, ref placed);
                    EmitOne(random, dt - (elapsed + bornAfter), toWorld, gravity);
                }
            }

            remaining -= step;
            cycleTime = end;
            if (end >= duration - 1e-6f)
            {
                cycleTime = 0f;
                if (!Looping)
                {
                    cycleTime = duration;
                    emitting = false;
                }
            }
        }
    }

    private void Place(ref Matrix4x4 toWorld, ref bool placed)
    {
        if (!placed)
        {
            toWorld = EmitterToWorld();
            placed = true;
        }
    }

    private void EmitOne(RandomSource random, float age, in Matrix4x4 toWorld, Vector3 gravity)
    {
        if (count >= maxParticles)
        {
            return;
        }

        var lifetime = StartLifetime.Sample(random);
        var (position, direction) = SampleShape(random);
        var speed = StartSpeed.Sample(random);
        var size = StartSize.Sample(random);
        if (age >= lifetime)
        {
            return;
        }

        if (SimulationSpace == SimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            var turned = Vector3.TransformNormal(direction, toWorld);
            direction = turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : direction;
        }

        var velocity = (direction * speed) + (gravity * age);
        unshaded = true;
        SetLateIdle(false);
        EnsureCapacity(count + 1);
        ref var p = ref particles[count++];
        p.Position = position + (velocity * age);
        p.Velocity = velocity;
        p.StartSize = size;
        p.Age = MathF.Max(age, 0f);
        p.Lifetime = lifetime;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(RandomSource random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var z = (2f * random.Value) - 1f;
                    var phi = 2f * MathF.PI * random.Value;
                    var ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
                    var direction = new Vector3(ring * MathF.Cos(phi), ring * MathF.Sin(phi), z);
                    return (direction * (ShapeRadius * MathF.Cbrt(random.Value)), direction);
                }

            case ParticleShape.Box:
                {
                    var b = BoxSize;
                    var position = new Vector3(random.Range(-0.5f, 0.5f) * b.X, random.Range(-0.5f, 0.5f) * b.Y, random.Range(-0.5f, 0.5f) * b.Z);
                    return (position, Vector3.UnitZ);
                }

            default:
                {
                    // A point on the base disc leans its direction outwards by the same fraction of the angle.
                    var r = MathF.Sqrt(random.Value);
                    var theta = 2f * MathF.PI * random.Value;
                    var disc = new Vector2(r * MathF.Cos(theta), r * MathF.Sin(theta));
                    var spread = MathF.Tan(Mathx.Clamp(ShapeAngle, 0f, 89f) * Mathx.Deg2Rad);
                    var position = new Vector3(disc * ShapeRadius, 0f);
                    var direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                    return (position, direction);
                }
        }
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * Mathx.LerpUnclamped(1f, EndSizeScale, t);
        var color = EndColor is { } end ? Color.Lerp(StartColor, end, t) : StartColor;
        if (FadeOut)
        {
            color = color.WithAlpha(color.A * (1f - t));
        }

        p.Color = color;
    }

    /// <summary>Sizes the particle buffer as its first emission would, ahead of time (reserved effect copies, a layout's effects).</summary>
    public void PrepareBuffer()
    {
        var bursts = 0;
        foreach (var burst in Bursts)
        {
            bursts += burst.Count;
        }

        var steady = Looping ? (int)MathF.Ceiling(EmissionRate * StartLifetime.Max) : (int)MathF.Ceiling(EmissionRate * MathF.Min(Duration, StartLifetime.Max));
        EnsureCapacity(Math.Max(1, Math.Min(maxParticles, bursts + steady)));
    }

    private void EnsureCapacity(int needed)
    {
        if (particles.Length >= needed)
        {
            return;
        }

        // A burst's whole buffer at once (copies of one effect are pooled and played again); otherwise grow by
        // doubling up to the cap, so a steady effect stops allocating after its first seconds.
        var size = !Looping && maxParticles <= 256 ? maxParticles : Math.Max(16, particles.Length * 2);
        size = Math.Min(Math.Max(size, needed), Math.Max(maxParticles, needed));
        Array.Resize(ref particles, size);
    }
}
