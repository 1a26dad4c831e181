/*
 * Holds the keys that tie the sound effects together: SoundEffects.Create switches on them, and
 * GeneratedContent walks All to make and register one clip per entry. They must stay compile-time
 * constants, because they serve as switch patterns, and distinct from one another.
 */
namespace Convoy.Game.Content;

/// <summary>Resource names of the synthesized sound effects.</summary>
public static class SoundNames
{
    public const string Shot = "Sounds/Shot";
    public const string Block = "Sounds/Block";
    public const string Delete = "Sounds/Delete";
    public const string GreenGate = "Sounds/GreenGate";
    public const string RedGate = "Sounds/RedGate";
    public const string Collect = "Sounds/Collect";
    public const string GateHit = "Sounds/GateHit";
    public const string BoxBreak = "Sounds/BoxBreak";
    public const string Skid = "Sounds/Skid";
    public const string Engine = "Sounds/Engine";
    public const string CarUpgrade = "Sounds/CarUpgrade";
    public const string FracturedBox = "Sounds/FracturedBox";
    public const string GunChange = "Sounds/GunChange";
    public const string ManHit = "Sounds/ManHit";
    public const string ManDeath = "Sounds/ManDeath";
    public const string ChestOpen = "Sounds/ChestOpen";
    public const string FinalBox = "Sounds/FinalBox";

    /// <summary>
    /// Kept by hand: a constant left out here is not generated at start-up. The order is also the
    /// order in which the sounds are registered.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Shot, Block, Delete, GreenGate, RedGate, Collect, GateHit, BoxBreak, Skid, Engine, CarUpgrade, FracturedBox,
        GunChange, ManHit, ManDeath, ChestOpen, FinalBox,
    ];
}
