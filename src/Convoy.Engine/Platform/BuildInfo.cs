using System.Reflection;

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

    /// <summary>The game's version ("1.2.3"), set once for every assembly of the build.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
