namespace Convoy.Engine.Platform;

/// <summary>What the game needs from the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>The folder of the preference store and the save files.</summary>
    string DataFolder { get; }

    string SystemLanguage { get; }

    DeviceInfo Device { get; }

    /// <summary>A build for testers: logs are kept and testers' tools are offered.</summary>
    bool IsTestBuild { get; }

    bool QuitRequested { get; }

    IHaptics Haptics { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused.</summary>
    bool OpenUrl(string url);

    void Quit();

    /// <summary>Posts in the background; <paramref name="done"/> runs on the main thread at a later frame.</summary>
    void Post(WebRequest request, Action<WebResponse> done);

    /// <summary>Runs queued completions; the host calls it at the start of every frame.</summary>
    void DrainMainThread();
}
