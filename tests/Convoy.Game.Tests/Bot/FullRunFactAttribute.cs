namespace Convoy.Game.Tests.Bot;

/// <summary>
/// The bot's run through all fifty levels takes minutes, so the unit suite skips it (saying so) and
/// CI runs it as its own step with CONVOY_FULL_RUN=1.
/// </summary>
public sealed class FullRunFactAttribute : FactAttribute
{
    public const string Variable = "CONVOY_FULL_RUN";

    public FullRunFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"the fifty-level run takes minutes; set {Variable}=1 to run it (CI does, as its own step)";
        }
    }
}
