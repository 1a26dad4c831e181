namespace Convoy.Engine.Services;

/// <summary>
/// The one owner of the time scale. Callers set the scale they want (<see cref="Set"/>: the game, the debug
/// window); whatever must stop time for a while (an overlay that covers the game, a focus-loss pause) takes a
/// <see cref="Hold"/>, and time runs again at the wanted scale once every hold is released.
/// </summary>
public sealed class TimeScaleControl
{
    private readonly TimeState time;
    private readonly List<string> holds = [];
    private float wanted = 1f;

    internal TimeScaleControl(TimeState time) => this.time = time;

    /// <summary>The scale callers asked for, whatever holds stop time now.</summary>
    public float Wanted => wanted;

    public void Set(float scale)
    {
        wanted = scale < 0 || float.IsNaN(scale) ? 0f : scale;
        Apply();
    }

    /// <summary>Stops time until the returned handle is disposed; disposing twice releases once.</summary>
    public IDisposable Hold(string reason)
    {
        holds.Add(reason);
        Apply();
        return new Release(this, reason);
    }

    private void Apply() => time.TimeScale = holds.Count > 0 ? 0f : wanted;

    private sealed class Release(TimeScaleControl owner, string reason) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
            {
                return;
            }

            done = true;
            owner.holds.Remove(reason);
            owner.Apply();
        }
    }
}
