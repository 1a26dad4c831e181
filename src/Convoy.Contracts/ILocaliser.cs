namespace Convoy.Contracts;

/// <summary>Texts by key in the player's language.</summary>
public interface ILocaliser
{
    /// <summary>The language code in use, e.g. "EN" or "FR".</summary>
    string Language { get; }

    /// <summary>The text of <paramref name="key"/>; the key itself when no language has it.</summary>
    string GetString(string key);

    /// <summary>Raised after the language changed and every registered label was translated again.</summary>
    event Action? Changed;
}
