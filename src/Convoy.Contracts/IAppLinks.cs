namespace Convoy.Contracts;

/// <summary>Addresses the game opens that belong to the publisher's configuration, not to the game's code.</summary>
public interface IAppLinks
{
    /// <summary>The game's store page (rate-us); empty when none is configured.</summary>
    string StoreUrl { get; }
}
