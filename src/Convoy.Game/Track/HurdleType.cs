namespace Convoy.Game;

/// <summary>What a crate or barrel piece is; layouts name it ("Cone") or give its number.</summary>
public enum HurdleType
{
    Box = 0,
    Cone = 1,
    Bar = 2,
    Barrel = 3,
}
