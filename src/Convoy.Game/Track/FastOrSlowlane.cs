using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game;

/// <summary>
/// A strip of road with a scrolling arrow texture: while the car is on it the car drives at 16 (fast)
/// or 6 (slow); leaving any lane sets 10.
/// </summary>
public sealed class FastOrSlowlane : Behaviour
{
    public const float FastSpeed = 16f;
    public const float SlowSpeed = 6f;
    public const float SpeedAfterLane = 10f;

    public bool IsFastLane;
    public Material? laneMaterial;
    public float textureSpeed = 1f;
    public Material? tempMat;

    /// <summary>The look of each kind of lane, used when the scene gives no <see cref="laneMaterial"/>.</summary>
    public Material? FastMaterial;

    public Material? SlowMaterial;

    protected override void Start()
    {
        laneMaterial ??= IsFastLane ? FastMaterial : SlowMaterial;

        // A lane scrolls its own copy: lanes sharing one material would each add their scroll to it.
        tempMat = laneMaterial?.Clone();
        if (tempMat is not null && Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<MeshRenderer>() is { } strip)
        {
            strip.Material = tempMat;
        }
    }

    protected override void Update()
    {
        if (tempMat is not null)
        {
            tempMat.MainTextureOffset = new Vector2(0f, tempMat.MainTextureOffset.Y - (Time.DeltaTime * textureSpeed));
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player") && CarManager.instance is { } car)
        {
            car.forwardSpeed = IsFastLane ? FastSpeed : SlowSpeed;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && CarManager.instance is { } car)
        {
            car.forwardSpeed = SpeedAfterLane;
        }
    }
}
