using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Keeps a fixed label of the game's screens or track in the player's language: its text as built is
/// the key, translated when it first shows and again at every language change.
/// </summary>
public sealed class TranslatedText : Behaviour
{
    private ILocaliser? localiser;
    private Text? label;
    private WorldLabel? worldLabel;

    public string Key { get; set; } = "";

    protected override void Awake()
    {
        label = GetComponent<Text>();
        worldLabel = label is null ? GetComponent<WorldLabel>() : null;
        if (Key.Length == 0)
        {
            Key = label?.Content ?? worldLabel?.Text ?? "";
        }

        localiser = GameTexts.Localiser;
        if (localiser is not null)
        {
            localiser.Changed += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (localiser is not null)
        {
            localiser.Changed -= Refresh;
        }
    }

    private void Refresh()
    {
        var text = localiser?.GetString(Key) ?? Key;
        if (label is not null)
        {
            label.Content = text;
        }
        else if (worldLabel is not null)
        {
            worldLabel.Text = text;
        }
    }
}
