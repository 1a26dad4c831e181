namespace Convoy.Engine.Input;

public enum ScriptStatus
{
    Running,
    Ok,
    Failed,
}

/// <summary>How a script ended; <see cref="ExitCode"/> is what the program exits with.</summary>
public sealed record ScriptResult(ScriptStatus Status, int ExitCode, string Message)
{
    /// <summary>The exit code of a script that could not be played to its end.</summary>
    public const int FailedExitCode = 3;

    public static readonly ScriptResult Running = new(ScriptStatus.Running, 0, "");

    public bool IsOk => Status == ScriptStatus.Ok;

    public bool IsFailed => Status == ScriptStatus.Failed;

    public static ScriptResult Ok(string message = "") => new(ScriptStatus.Ok, 0, message);

    public static ScriptResult Failed(string message, int exitCode = FailedExitCode) => new(ScriptStatus.Failed, exitCode, message);
}
