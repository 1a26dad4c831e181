using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A crate of loose panels around a prize cube (<see cref="BoxFracturedChild"/>, held in
/// <see cref="innerChild"/>). Shot down, the panels fly off and the prize waits for the car to pick it up.
/// </summary>
public sealed class BoxFractured : LoosePartsObstacle
{
    public int CubeType = 1;
    public GameObject? innerChild;
    public bool isBoxFractured;
    public Material? cubeMaterial;

    /// <summary>The prize is a rainbow cube (give <see cref="CubeType"/> 4 with it); its prize reads this at start.</summary>
    public bool isRainbow;

    /// <summary>The prize cube inside, set when the box is built.</summary>
    internal BoxFracturedChild? prize;

    /// <summary>The prize cube inside.</summary>
    public BoxFracturedChild? Prize => prize;

    protected override bool TakesHits => !isBoxFractured;

    protected override bool KnocksBack => true;

    /// <summary>A barrel nearby blew up: the box breaks open as if shot.</summary>
    public void Explosion()
    {
        if (!isBoxFractured)
        {
            Break();
        }
    }

    protected override void MarkBroken() => isBoxFractured = true;

    protected override void OpenInside()
    {
        prize?.collectBlockVeriables(fireRate, Damage, firerange);
        if (prize?.GetComponent<BoxCollider>() is { } reachable)
        {
            reachable.Enabled = true;
        }
    }
}
