namespace Convoy.Kit;

/// <summary>A switch that may replace a configuration flag: leave it, force it on, force it off.</summary>
public enum BooleanOverride
{
    NoOverride = 0,
    True = 1,
    False = 2,
}
