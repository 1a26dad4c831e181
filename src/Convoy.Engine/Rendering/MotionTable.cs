/*
 * Plays procedural motions on transforms by flagging slots as running and turning their timers
 * into offsets once per tick. Fire, SetBool and Resume only change slot state; the pose moves
 * later, when Tick advances the running slots, flags their targets and has Apply re-sum the slots
 * aimed at each flagged target. Slots refer to targets by list index, so motions on one target
 * share a single remembered offset. That offset must match what was last written to the transform,
 * because Apply, Rest and CloneWithRemap subtract it to recover the pose underneath.
 */
using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The motions of one animator and their running state. Each target transform carries the sum of its
/// motions' offsets; a frame takes last frame's offsets off, adds this frame's, and so leaves whatever
/// else moved the transform in between. Copies get fresh state and targets remapped into the copy.
/// </summary>
internal sealed class MotionTable : ICloneWithRemap
{
    /// <summary>
    /// List order matters: rotations of slots on one target are multiplied in this order, and that
    /// product is not commutative.
    /// </summary>
    private readonly List<Slot> slots = [];
    /// <summary>
    /// Append-only, since slots hold indices into it; removing or reordering entries would point
    /// slots at the wrong transform.
    /// </summary>
    private readonly List<Target> targets = [];
    /// <summary>
    /// Equals the number of slots whose Running is true, so every flip of that flag must adjust it.
    /// </summary>
    private int running;
    /// <summary>
    /// Asks for one more tick when a motion was stopped from outside Tick, so its leftover offset
    /// still gets removed with nothing running.
    /// </summary>
    private bool dirty;

    /// <summary>Motions changing the pose now (held end poses do not count).</summary>
    public int Running => running;

    public void Add(string name, bool isBool, Motion motion) => slots.Add(new Slot(name, isBool, motion, TargetIndexFor(motion)));

    /// <summary>Starts the trigger motions named <paramref name="name"/>; false when there are none.</summary>
    public bool Fire(string name)
    {
        // Stays true for a held motion already at its end, even though Begin then has nothing to
        // start.
        var found = false;
        foreach (var slot in slots)
        {
            if (!slot.IsBool && slot.Name == name)
            {
                Begin(slot);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Passing true again restarts the clock of a timed motion, while a motion that holds its end
    /// pose just carries on from its current progress.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        foreach (var slot in slots)
        {
            if (slot.IsBool && slot.Name == name)
            {
                if (value)
                {
                    Begin(slot);
                }
                else
                {
                    End(slot);
                }
            }
        }
    }

    /// <summary>Restarts the bool motions whose parameter is on (after the animator was switched back on).</summary>
    public void Resume(Dictionary<string, bool> bools)
    {
        foreach (var slot in slots)
        {
            if (slot.IsBool && bools.TryGetValue(slot.Name, out var on) && on)
            {
                Begin(slot);
            }
        }
    }

    /// <summary>Stops everything and puts every target back on its rest pose.</summary>
    public void Rest()
    {
        // Progress must be cleared too, or a held pose would come back the next time its target is
        // applied.
        foreach (var slot in slots)
        {
            slot.Running = false;
            slot.Time = 0f;
            slot.Progress = 0f;
        }

        running = 0;
        dirty = false;
        foreach (var target in targets)
        {
            if (target.Transform is { IsDestroyed: false } t && target.HasOffset)
            {
                t.LocalPosition -= target.Position;
                // The offset was multiplied on the right of the base rotation, so its inverse has
                // to go on the right as well.
                t.LocalRotation *= Quaternion.Inverse(target.Rotation);
                t.LocalScale -= target.Scale;
            }

            target.ClearOffset();
            target.Dirty = false;
        }
    }

    /// <summary>Nothing runs and nothing waits to be applied: a tick would do nothing.</summary>
    public bool IsIdle => running == 0 && !dirty;

    /// <summary>
    /// Works in two passes, so a target with several motions is written once, after all of them
    /// have advanced.
    /// </summary>
    public void Tick(float dt, Transform owner)
    {
        if (running == 0 && !dirty)
        {
            return;
        }

        dirty = false;
        foreach (var slot in slots)
        {
            if (!slot.Running)
            {
                continue;
            }

            // Flagged before the slot may halt below, so the finishing frame is still applied and
            // drops a timed motion's offset or lands a held one on its end pose.
            targets[slot.TargetIndex].Dirty = true;
            var motion = slot.Motion;
            if (motion.HoldsEndPose)
            {
                // With Duration 0.5 and dt 0.1, progress 0.3 becomes 0.5 when opening and 0.1 when
                // closing. A duration of zero or less jumps straight to the end and avoids the
                // division.
                slot.Progress = motion.Duration > 0f ? Mathx.Clamp01(slot.Progress + (slot.Direction * dt / motion.Duration)) : (slot.Direction > 0 ? 1f : 0f);
                if ((slot.Direction > 0 && slot.Progress >= 1f) || (slot.Direction < 0 && slot.Progress <= 0f))
                {
                    Halt(slot);
                }
            }
            else
            {
                slot.Time += dt;
                if (!motion.IsEndless && slot.Time >= motion.Duration)
                {
                    Halt(slot);
                }
            }
        }

        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (target.Dirty)
            {
                target.Dirty = false;
                Apply(i, owner);
            }
        }
    }

    public object CloneWithRemap(Func<object?, object?> remap)
    {
        var copy = new MotionTable();
        foreach (var target in targets)
        {
            var mapped = remap(target.Transform) as Transform;
            // A transform that maps to itself lies outside the copy and still carries the source's
            // offset, which the source's own table will take off; subtracting here would remove it
            // twice.
            if (mapped is not null && !ReferenceEquals(mapped, target.Transform) && target.HasOffset)
            {
                // The copy was taken mid-motion: its own transform starts from rest.
                mapped.LocalPosition -= target.Position;
                mapped.LocalRotation *= Quaternion.Inverse(target.Rotation);
                mapped.LocalScale -= target.Scale;
            }

            // Targets are added in the same order, which keeps the slots' indices valid. Missing
            // is not carried over, so the copy does its own search.
            copy.targets.Add(new Target(target.Path) { Transform = mapped, Explicit = target.Explicit });
        }

        foreach (var slot in slots)
        {
            copy.slots.Add(new Slot(slot.Name, slot.IsBool, slot.Motion, slot.TargetIndex));
        }

        return copy;
    }

    /// <summary>
    /// Both curves run from 0 to 1. At p = 0.5 a fall has covered 0.25 of its angle, starting
    /// slowly, while the other kind has covered 0.75, slowing towards the end.
    /// </summary>
    private static float Ease(MotionKind kind, float p) => kind == MotionKind.FallOver ? p * p : 1f - ((1f - p) * (1f - p));

    /// <summary>
    /// Direct children are checked before any descent, so they win over deeper matches. Below that
    /// the search goes branch by branch, and a deep match under the first child beats a shallower
    /// one under the second.
    /// </summary>
    private static Transform? FindDeep(Transform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Name == name)
            {
                return children[i];
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (FindDeep(children[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private int TargetIndexFor(Motion motion)
    {
        // Empty and null paths both mean the animator's own transform and must share one target.
        var path = string.IsNullOrEmpty(motion.TargetPath) ? null : motion.TargetPath;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            // Explicit transforms match by reference and path targets by path; the two sorts are
            // never merged.
            if (motion.TargetTransform is not null ? t.Explicit && ReferenceEquals(t.Transform, motion.TargetTransform) : !t.Explicit && t.Path == path)
            {
                return i;
            }
        }

        targets.Add(new Target(path) { Transform = motion.TargetTransform, Explicit = motion.TargetTransform is not null });
        return targets.Count - 1;
    }

    private void Begin(Slot slot)
    {
        var motion = slot.Motion;
        if (motion.HoldsEndPose)
        {
            slot.Direction = 1;
            // Already at the end pose. If a close was requested but not yet ticked, the slot is
            // still running and the next tick halts it at 1.
            if (slot.Progress >= 1f)
            {
                return;
            }
        }
        else
        {
            slot.Time = 0f;
            if (motion.Kind == MotionKind.Shake)
            {
                var random = World.Current.Random;
                // A separate phase per axis makes each start jitter differently; it takes three
                // draws from the world's random source.
                slot.Phase = new Vector3(random.Value, random.Value, random.Value) * (2f * MathF.PI);
            }
        }

        // A restart of a running slot must not be counted twice.
        if (!slot.Running)
        {
            slot.Running = true;
            running++;
        }
    }

    private void End(Slot slot)
    {
        if (slot.Motion.HoldsEndPose)
        {
            slot.Direction = -1;
            // Closing starts from the current progress, so a half-open lid swings back from there.
            // At zero there is nothing to undo.
            if (slot.Progress > 0f && !slot.Running)
            {
                slot.Running = true;
                running++;
            }

            return;
        }

        if (slot.Running)
        {
            Halt(slot);
            targets[slot.TargetIndex].Dirty = true;
            dirty = true;
        }
    }

    /// <summary>
    /// Call only for a running slot, otherwise the count drops too far.
    /// </summary>
    private void Halt(Slot slot)
    {
        slot.Running = false;
        running--;
    }

    private void Apply(int index, Transform owner)
    {
        var target = targets[index];
        if (Resolve(target, owner) is not { } t)
        {
            return;
        }

        // Example: base x 2 with offset 0.5 reads 2.5; other code moves it by 1 to 3.5; the base
        // is now 3, and a new offset of 0.2 writes 3.2.
        var basePosition = t.LocalPosition - target.Position;
        var baseRotation = t.LocalRotation * Quaternion.Inverse(target.Rotation);
        var baseScale = t.LocalScale - target.Scale;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.Zero;

        foreach (var slot in slots)
        {
            if (slot.TargetIndex != index)
            {
                continue;
            }

            var motion = slot.Motion;
            if (motion.HoldsEndPose)
            {
                // Held motions are judged by progress, not by Running, which is how a halted slot
                // keeps its pose.
                if (slot.Progress <= 0f)
                {
                    continue;
                }

                var turn = Quat.AngleAxis(motion.Angle * Ease(motion.Kind, slot.Progress), motion.Axis);
                rotation *= turn;
                if (motion.Pivot != Vector3.Zero)
                {
                    // Keep the hinge where it was: p' = p + R (s·x0 − q (s·x0)).
                    var hinge = baseScale * motion.Pivot;
                    // For hinge (1, 0, 0) and a quarter turn about z, the turned hinge is (0, 1,
                    // 0) and the shift (1, -1, 0); their sum is the hinge's old place. The base
                    // rotation brings the shift into the parent's axes.
                    position += Vector3.Transform(hinge - Vector3.Transform(hinge, turn), baseRotation);
                }

                continue;
            }

            if (!slot.Running)
            {
                continue;
            }

            switch (motion.Kind)
            {
                case MotionKind.Punch:
                    {
                        var u = motion.Duration > 0f ? Mathx.Clamp01(slot.Time / motion.Duration) : 1f;
                        // Frequency counts half-waves over the whole duration. With 1, the middle
                        // of the punch gives sin(π/2) · 0.5, half of Amount; the offset is zero at
                        // both ends.
                        Add(motion.Channel, motion.Amount * (MathF.Sin(MathF.PI * motion.Frequency * u) * (1f - u)), ref position, ref rotation, ref scale);
                        break;
                    }

                case MotionKind.Shake:
                    {
                        var u = motion.Duration > 0f ? Mathx.Clamp01(slot.Time / motion.Duration) : 1f;
                        // Uses seconds rather than the fraction u, so here Frequency is cycles per
                        // second and does not stretch with the duration.
                        var w = 2f * MathF.PI * motion.Frequency * slot.Time;
                        // The unequal rates keep the axes from moving in step, so the path does
                        // not look like a simple loop.
                        var jitter = new Vector3(
                            MathF.Sin(w + slot.Phase.X),
                            MathF.Sin((w * 1.27f) + slot.Phase.Y),
                            MathF.Sin((w * 0.83f) + slot.Phase.Z));
                        Add(motion.Channel, motion.Amount * jitter * (1f - u), ref position, ref rotation, ref scale);
                        break;
                    }

                case MotionKind.Spin:
                    // Angle acts as a turn per second.
                    rotation *= Quat.AngleAxis(motion.Angle * slot.Time, motion.Axis);
                    break;

                case MotionKind.Bob:
                    // Frequency divides the time, so it is the length of one swing in seconds:
                    // with 2, the peak comes at 0.5 s.
                    position += motion.Amount * MathF.Sin(2f * MathF.PI * slot.Time / motion.Frequency);
                    break;
            }
        }

        t.LocalPosition = basePosition + position;
        t.LocalRotation = baseRotation * rotation;
        t.LocalScale = baseScale + scale;
        // Store exactly what was just written; any difference would stay in the base and build up
        // as drift.
        target.Position = position;
        target.Rotation = rotation;
        target.Scale = scale;
    }

    private static void Add(MotionChannel channel, Vector3 offset, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        switch (channel)
        {
            case MotionChannel.Position:
                position += offset;
                break;
            case MotionChannel.Rotation:
                rotation *= Quat.Euler(offset);
                break;
            default:
                scale += offset;
                break;
        }
    }

    /// <summary>
    /// Looks a path up on first use and caches the result. A destroyed transform yields null and is
    /// not searched for again.
    /// </summary>
    private static Transform? Resolve(Target target, Transform owner)
    {
        if (target.Transform is { } known)
        {
            return known.IsDestroyed ? null : known;
        }

        if (target.Missing)
        {
            return null;
        }

        // The fallback compares the whole path with single object names, at any depth.
        var found = target.Path is null ? owner : owner.Find(target.Path) ?? FindDeep(owner, target.Path);
        if (found is null)
        {
            // Limits the warning to one per target; a child added later under that name is not
            // picked up.
            target.Missing = true;
            Log.Warning($"animator on {owner.Name}: no child '{target.Path}' to animate");
            return null;
        }

        target.Transform = found;
        return found;
    }

    private sealed class Slot(string name, bool isBool, Motion motion, int targetIndex)
    {
        public string Name { get; } = name;

        public bool IsBool { get; } = isBool;

        public Motion Motion { get; } = motion;

        public int TargetIndex { get; } = targetIndex;

        public bool Running { get; set; }

        public float Time { get; set; }

        /// <summary>
        /// Fraction of the way to the end pose, 0 to 1; advanced only for motions that hold it,
        /// while the others use Time.
        /// </summary>
        public float Progress { get; set; }

        public int Direction { get; set; } = 1;

        public Vector3 Phase { get; set; }
    }

    private sealed class Target(string? path)
    {
        public string? Path { get; } = path;

        public Transform? Transform { get; set; }

        public bool Explicit { get; init; }

        public bool Missing { get; set; }

        public bool Dirty { get; set; }

        public Vector3 Position { get; set; }

        public Quaternion Rotation { get; set; } = Quaternion.Identity;

        public Vector3 Scale { get; set; }

        /// <summary>
        /// Exact comparison, so targets without an offset are left untouched by Rest and cloning.
        /// </summary>
        public bool HasOffset => Position != Vector3.Zero || Rotation != Quaternion.Identity || Scale != Vector3.Zero;

        public void ClearOffset()
        {
            Position = Vector3.Zero;
            Rotation = Quaternion.Identity;
            Scale = Vector3.Zero;
        }
    }
}
