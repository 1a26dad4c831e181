using Convoy.Kit.Sdk;

namespace Convoy.Kit;

/// <summary>How a host starts the kit: configuration fields to replace and how the simulated SDK behaves.</summary>
public sealed record KitOptions
{
    /// <summary>A JSON object whose fields replace the shipped configuration's (already checked with <see cref="QVConfig.Apply"/>).</summary>
    public string? ConfigJson { get; init; }

    /// <summary>Where <see cref="ConfigJson"/> came from, for messages.</summary>
    public string ConfigSource { get; init; } = "--config";

    public AdSimulation Ads { get; init; } = new();

    /// <summary>The game's seed; the simulated SDK draws from a stream of its own derived from it.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// A new installation's identifier comes from the system's entropy rather than from <see cref="Seed"/>:
    /// for a run nobody means to repeat, since seeds drawn from a clock meet on many machines.
    /// </summary>
    public bool UnseededInstallId { get; init; }
}
