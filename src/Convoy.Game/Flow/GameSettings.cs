namespace Convoy.Game;

/// <summary>The game's own settings: the addresses it opens. The defaults are the shipped values.</summary>
public sealed class GameSettings
{
    /// <summary>The game's store page, opened by the rate-us button.</summary>
    public string StorePageAddress { get; set; } = "https://play.google.com/store/apps/details?id=com.convoy.game";
}
