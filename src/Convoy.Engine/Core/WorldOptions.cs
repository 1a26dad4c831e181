using Convoy.Engine.Audio;
using Convoy.Engine.Platform;

namespace Convoy.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Content folder; found beside the program or in the repository when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where preferences and save files live; a fresh temporary folder when null.</summary>
    public string? DataFolder { get; init; }

    public IPlatform? Platform { get; init; }

    /// <summary>Whether saves and preference flushes go to the background writer (<see cref="Storage.BackgroundWrites"/>) instead of waiting on the disk.</summary>
    public bool WritesInBackground { get; init; } = true;

    public IAudioBackend? AudioBackend { get; init; }

    public string SceneName { get; init; } = "Main";

    /// <summary>The wall-clock time the world starts at; now when null (a replay gives the recorded one).</summary>
    public DateTimeOffset? ClockStart { get; init; }
}
