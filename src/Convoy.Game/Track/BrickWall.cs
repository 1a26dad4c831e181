using Convoy.Engine.Physics;

namespace Convoy.Game;

/// <summary>
/// A wall of kinematic bricks with a health bar. Hits knock single bricks loose as the wall wears down;
/// broken, it blows its bricks out and opens the way to what stands inside it (its first child).
/// </summary>
public sealed class BrickWall : LoosePartsObstacle
{
    public bool isWallFractured;

    protected override bool TakesHits => !isWallFractured;

    protected override bool KnocksBack => true;

    /// <summary>
    /// The brick knocked loose when the wall has lost <paramref name="percentLost"/> % of its health, or -1
    /// between the bands (25.5 %, say) and beyond them.
    /// </summary>
    public static int BrickForLoss(float percentLost) => percentLost switch
    {
        >= 5f and <= 25f => 20,
        >= 26f and <= 40f => 9,
        >= 41f and <= 60f => 16,
        >= 61f and <= 80f => 3,
        _ => -1,
    };

    protected override void Worn()
    {
        base.Worn();
        var lost = (hpTemp - hp) / hpTemp * 100f;
        var brick = BrickForLoss(lost);
        if (brick >= 0 && brick < rb.Count)
        {
            LoosePanels.Loosen(rb[brick], Transform.Position, 5f, 10f);
        }
    }

    protected override void MarkBroken() => isWallFractured = true;

    /// <summary>A gate standing in the wall is its first child; now it can be shot and taken.</summary>
    protected override void OpenInside()
    {
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<BoxCollider>() is { } inside)
        {
            inside.Enabled = true;
        }
    }
}
