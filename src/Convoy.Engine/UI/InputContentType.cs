namespace Convoy.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Shown as bullets; the text itself is kept as typed.</summary>
    Password,
}
