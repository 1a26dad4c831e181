namespace Convoy.Engine;

/// <summary>The world's clock. Game time runs at the time scale; real time does not.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double GameTimeExact { get; private set; }

    public double RealTimeExact { get; private set; }

    public int FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The scale in force; change it through <see cref="World.TimeScale"/>.</summary>
    public float TimeScale
    {
        get => timeScale;
        internal set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        GameTimeExact += DeltaTime;
        RealTimeExact += realDelta;
    }
}
