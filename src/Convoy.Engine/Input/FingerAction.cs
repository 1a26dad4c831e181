namespace Convoy.Engine.Input;

/// <summary>What a queued finger event does.</summary>
public enum FingerAction
{
    Press,
    Move,
    Release,
}
