namespace Convoy.Engine.Input;

/// <summary>
/// One line of an input script. <see cref="Name"/> is the object, cell or file the command names;
/// <see cref="Target"/> the second cell of a drag, or the name of a zone (in lower case); <see cref="Value"/>
/// the number (reference pixels, seconds or frames); <see cref="Point"/> the reference pixels of a
/// finger event (or the size of a <c>screen</c>), <see cref="Finger"/> its finger, <see cref="Seed"/>
/// the seed a recording was made with.
/// </summary>
public sealed record ScriptCommand(ScriptCommandKind Kind, string FileName, int Line, string Source)
{
    public string Name { get; init; } = "";

    public string Target { get; init; } = "";

    public float Value { get; init; }

    /// <summary>Held in doubles: a float in reference pixels cannot always name a screen pixel exactly.</summary>
    public (double X, double Y) Point { get; init; }

    public int Finger { get; init; }

    public int Seed { get; init; }

    /// <summary>A <c>clock</c> line's wall-clock start, in Unix milliseconds.</summary>
    public long Clock { get; init; }

    /// <summary>Where the command stands, for messages: file, line and the line's text.</summary>
    public string Where => $"{FileName}, line {Line} ({Source})";

    public override string ToString() => Where;
}
