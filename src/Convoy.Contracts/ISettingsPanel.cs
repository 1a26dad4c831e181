namespace Convoy.Contracts;

/// <summary>The publisher kit's settings panel, which a button of the game's home screen opens.</summary>
public interface ISettingsPanel
{
    void Show();
}
