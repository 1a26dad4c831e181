namespace Convoy.Engine.Input;

public enum ScriptCommandKind
{
    Tap,
    Drag,
    Steer,
    Wait,
    Frames,
    Until,
    Screenshot,
    Quit,
    Type,
    Key,
    Choose,
}
