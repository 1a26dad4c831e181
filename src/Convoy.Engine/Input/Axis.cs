/*
 * Picks the local coordinate that ConstrainToAxis clamps; X is the default.
 */
namespace Convoy.Engine.Input;

public enum Axis
{
    X,
    Y,
    Z,
}
