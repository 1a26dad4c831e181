/*
 * Holds the colours and labels that the garage's builders share. CubeKindNames, CubeKind and
 * SlotLabels are parallel arrays: index 0 is fire rate, 1 damage and 2 range, so a kind that is
 * added or moved must change in all three. The readonly keyword fixes the array references but not
 * their elements, so callers must not write to them.
 */
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>The garage's colours: bright, saturated, one hue family per cube kind (as on the cube faces).</summary>
internal static class Palette
{
    public static readonly string[] CubeKindNames = ["FireRate", "Damage", "Range"];

    /// <summary>Fire rate green, damage red, range blue.</summary>
    public static readonly Color[] CubeKind = [Shapes.Hsv(128f, 0.7f, 0.85f), Shapes.Hsv(356f, 0.75f, 0.9f), Shapes.Hsv(212f, 0.75f, 0.95f)];

    /// <summary>
    /// Player-facing wording in the order of CubeKindNames: index 0 is "FIRE RATE" here and
    /// "FireRate" there.
    /// </summary>
    public static readonly string[] SlotLabels = ["FIRE RATE", "DAMAGE", "RANGE"];

    /// <summary>
    /// Hue 290 stays clear of the three kinds' hues, 128, 356 and 212.
    /// </summary>
    public static readonly Color Rainbow = Shapes.Hsv(290f, 0.6f, 0.95f);
    public static readonly Color GreenRing = new(0.3f, 1f, 0.35f);
    public static readonly Color BlockBase = new(0.22f, 0.25f, 0.34f);
    public static readonly Color BlockTile = new(0.42f, 0.47f, 0.6f);
    public static readonly Color Floor = new(0.58f, 0.62f, 0.7f);
    public static readonly Color FloorStripe = new(1f, 0.8f, 0.15f);
    public static readonly Color Wall = new(0.86f, 0.5f, 0.3f);
    public static readonly Color WallTrim = new(0.98f, 0.93f, 0.82f);
    public static readonly Color Door = new(0.78f, 0.82f, 0.88f);
    public static readonly Color DoorSlat = new(0.62f, 0.67f, 0.75f);
    public static readonly Color DeleteZone = new(0.92f, 0.22f, 0.25f);
    public static readonly Color Bin = new(0.3f, 0.32f, 0.38f);
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Rim = new(0.8f, 0.82f, 0.86f);
    public static readonly Color GoldRim = new(1f, 0.78f, 0.2f);
    public static readonly Color Glass = new(0.45f, 0.75f, 0.95f);
    public static readonly Color Steel = new(0.5f, 0.53f, 0.58f);
    public static readonly Color DarkSteel = new(0.25f, 0.27f, 0.3f);
}
