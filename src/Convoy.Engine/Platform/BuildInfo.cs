namespace Convoy.Engine.Platform;

/// <summary>How this program was built.</summary>
public static class BuildInfo
{
    /// <summary>True for a debug build (what <c>dotnet run</c> makes); a release build is what players get.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif
}
