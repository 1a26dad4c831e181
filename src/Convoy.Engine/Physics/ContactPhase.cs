/*
 * Names a contact's stages; dispatch order comes from ContactEvent.Rank, not from here.
 */
namespace Convoy.Engine.Physics;

public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
