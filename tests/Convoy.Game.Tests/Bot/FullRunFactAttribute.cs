using System.Runtime.CompilerServices;

namespace Convoy.Game.Tests.Bot;

/// <summary>
/// The bot's run through all fifty levels would double the unit suite's time, so a plain run skips
/// it (saying so); CI sets CONVOY_FULL_RUN=1 and runs it with the rest.
/// </summary>
public sealed class FullRunFactAttribute : FactAttribute
{
    public const string Variable = "CONVOY_FULL_RUN";

    public FullRunFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"the fifty-level run is long; set {Variable}=1 to run it (CI does)";
        }
    }
}
