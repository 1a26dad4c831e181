namespace Convoy.Engine.Tweening;

/// <summary>
/// A hold on one life of a pooled tween. Once the tween has ended and gone back to its pool, the handle
/// goes stale: it reads as inactive and refuses to act, so it can never reach the tween's next user.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    /// <summary>Still the life it was made for (it may have ended but not yet gone back to the pool).</summary>
    public bool IsCurrent => tween is not null && tween.Generation == generation;

    /// <summary>Running, or waiting out its delay, in the life this handle was made for.</summary>
    public bool IsActive => IsCurrent && tween!.IsActive;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    /// <summary>Stops the tween (with <paramref name="complete"/>, at its end); false when the handle is stale or the tween over.</summary>
    public bool Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return false;
        }

        tween!.Kill(complete);
        return true;
    }

    /// <summary>Jumps to the end and runs the completion; false when the handle is stale or the tween over.</summary>
    public bool Complete()
    {
        if (!IsActive)
        {
            return false;
        }

        tween!.Complete();
        return true;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, generation);
}
