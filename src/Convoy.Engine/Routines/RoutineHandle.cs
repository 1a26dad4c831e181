namespace Convoy.Engine.Routines;

/// <summary>
/// A hold on one life of a pooled routine (<see cref="Behaviour.PlayRoutine"/>). Once the routine is over
/// and its record serves another, the handle goes stale: it reads as done and refuses to stop anything,
/// so a caller keeping a finished routine can never reach the next one. Yielded by a routine, it waits
/// for that life to end, as a yielded <see cref="Routine"/> does.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(Routine record)
    {
        Record = record;
        Generation = record.Generation;
    }

    internal Routine? Record { get; }

    internal int Generation { get; }

    /// <summary>Still the life it was made for (it may be over but not yet taken back).</summary>
    public bool IsCurrent => Record is not null && Record.Generation == Generation;

    /// <summary>Over, stopped, or a handle that holds nothing (the default, or a routine that never started).</summary>
    public bool IsDone => !IsCurrent || Record!.IsDone;

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);

    /// <summary>Stops the routine; false when it is over or the handle is stale.</summary>
    public bool Stop()
    {
        if (IsDone)
        {
            return false;
        }

        Record!.Stop();
        return true;
    }

    public bool Equals(RoutineHandle other) => ReferenceEquals(Record, other.Record) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Record, Generation);
}
