namespace Convoy.Engine;

/// <summary>The current world's clock, in the short form game code uses.</summary>
public static class Time
{
    /// <summary>Seconds of game time this frame took (scaled).</summary>
    public static float DeltaTime => World.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;

    /// <summary>Seconds of game time since the world began.</summary>
    public static float GameTime => (float)World.Current.Time.GameTimeExact;

    /// <summary>Seconds of real time since the world began.</summary>
    public static float RealTime => (float)World.Current.Time.RealTimeExact;

    public static int FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.TimeScale.Set(value);
    }

    public static int TargetFrameRate
    {
        get => World.Current.Time.TargetFrameRate;
        set => World.Current.Time.TargetFrameRate = value;
    }
}
