using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;

namespace Convoy.Game.Bot;

/// <summary>
/// The bot's steering stroke, the very finger events of <see cref="FingerGestures.Steer"/> (down, moved
/// sideways over unscaled time, up), as one object played again for every stroke: the bot steers many
/// times a second, and a fresh gesture each time would be garbage in every run.
/// </summary>
internal sealed class SteerStroke : IEnumerable<bool>, IEnumerator<bool>
{
    private World? world;
    private int finger;
    private Vector2 start;
    private float offset;
    private float seconds;
    private float elapsed;
    private int state;

    public bool Current => true;

    object IEnumerator.Current => true;

    /// <summary>Sets up the next stroke; the previous one must be over (the bot plays one gesture at a time).</summary>
    public SteerStroke Begin(World on, int withFinger, Vector2 from, float by, float over)
    {
        world = on;
        finger = withFinger;
        start = from;
        offset = by;
        seconds = over;
        elapsed = 0f;
        state = 0;
        return this;
    }

    public bool MoveNext()
    {
        if (world is null)
        {
            return false;
        }

        switch (state)
        {
            case 0:
                world.Input.PressFinger(finger, start);
                state = 1;
                return true;
            case 1 when elapsed < seconds - 1e-4f:
                elapsed += world.Time.UnscaledDeltaTime;
                world.Input.MoveFinger(finger, start + new Vector2(offset * MathF.Min(1f, elapsed / seconds), 0f));
                return true;
            case 1:
                world.Input.ReleaseFinger(finger);
                state = 2;
                return true;
            default:
                return false;
        }
    }

    public IEnumerator<bool> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    public void Reset() => state = 0;

    public void Dispose()
    {
    }
}
