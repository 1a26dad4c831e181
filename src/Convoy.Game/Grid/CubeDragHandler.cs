using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>
/// On every grid cube: lifts it while a finger holds it (the drag component moves it, the axis
/// constraint pins its height), rings the cubes it could merge with, tracks what it touches and, on
/// release, hands the drop to the grid.
/// </summary>
public sealed class CubeDragHandler : Behaviour
{
    public const float HeldHeight = -0.2f;
    public const float RestingHeight = -0.75f;
    public const float HeldScale = 1f;
    public const float RestingScale = 0.833f;

    /// <summary>The held cube sits this far up the screen from its cell, so the finger does not hide it.</summary>
    public const float HeldLift = 0.4f;

    private const int RingChild = 2;

    public GridManager? gridManager;
    public Vector3 initialPosition;

    /// <summary>Whether cell <paramref name="cell"/> holds a cube that a drag could pick up.</summary>
    public static bool Liftable(World world, int cell)
    {
        foreach (var cube in world.AllOfType<CubeDragHandler>())
        {
            if (cube.index == cell && cube.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
    public GameObject? targetCube;
    public GameObject? targetPlate;
    public GameObject? DeleteCube;
    public GameObject? DeletePlate;
    public ParticleEffect? mergeParticles;
    public ConstrainToAxis? ConstrainToAxis;
    public Material? cubeMaterial;
    public int index;
    public float value;

    public static bool IsCubeTag(string tag) => tag is "Cube" or "Cube1" or "Cube2";

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            cubeMaterial = renderer.Material;
            renderer.Material = cubeMaterial;
        }
    }

    protected override void Start()
    {
        gridManager = GridManager.instance ?? gridManager;
        initialPosition = Transform.Position;
        if (GetComponent<DragTranslate>() is { } drag)
        {
            drag.Camera = GameManager.instance?.GridCamera ?? drag.Camera;
        }
    }

    /// <summary>Finger down on this cube.</summary>
    public void OnFingerDown(Finger finger)
    {
        SetHeight(HeldHeight);
        Transform.DoLocalMoveZ(HeldLift, 0f);
        Transform.DoScale(HeldScale, 0.1f);
        GreenRingActive();
    }

    /// <summary>Finger up: the drop resolves through what the cube touches now.</summary>
    public void OnMouseUpLean(Finger finger)
    {
        GreenRingDeactive();
        SetHeight(RestingHeight);
        Transform.DoScale(RestingScale, 0.1f);

        var grid = gridManager ?? GridManager.instance;
        if (grid is not null && Alive(targetCube) is { } cube)
        {
            grid.TryMerge(cube, GameObject, cube.GetComponent<CubeDragHandler>()?.mergeParticles);
        }
        else if (grid is not null && Alive(targetPlate) is { } plate
            && plate.Transform.Parent?.GetComponent<GridBlock>() is { isOccupied: false }
            && Transform.Parent?.GetComponent<GridBlock>() is { } oldBlock)
        {
            grid.UpdateCubePosition(Transform, plate.Transform, oldBlock);
        }
        else
        {
            Log.Debug("Not same key");
            Transform.Position = initialPosition;
        }

        // A cube merged away a moment ago is gone from the grid; it cannot be deleted as well.
        if (grid is not null && DeleteCube is not null && GameObject.ActiveInHierarchy)
        {
            grid.DeleteCube(DeleteCube, DeletePlate);
        }

        targetCube = null;
        targetPlate = null;
    }

    /// <summary>Rings every other cube this one could merge with, judged by the stored cells.</summary>
    public void GreenRingActive()
    {
        var grid = gridManager ?? GridManager.instance;
        if (grid is null)
        {
            return;
        }

        var mine = grid.CubeType[index];
        foreach (var other in GameObject.FindObjectsOfType<CubeDragHandler>())
        {
            if (other.index == index)
            {
                continue;
            }

            var theirs = grid.CubeType[other.index];
            var match = mine == theirs
                ? mine == GridManager.RainbowType || grid.CubeValue[index] == grid.CubeValue[other.index]
                : mine == GridManager.RainbowType || theirs == GridManager.RainbowType;
            if (match)
            {
                other.Ring?.SetActive(true);
            }
        }
    }

    public void GreenRingDeactive()
    {
        foreach (var other in GameObject.FindObjectsOfType<CubeDragHandler>())
        {
            other.Ring?.SetActive(false);
        }
    }

    /// <summary>The green ring: the cube's third child.</summary>
    public GameObject? Ring => Transform.ChildCount > RingChild ? Transform.GetChild(RingChild).GameObject : null;

    protected override void OnTriggerStay(Collider other)
    {
        if (IsCubeTag(other.GameObject.Tag))
        {
            targetCube = other.GameObject;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsCubeTag(other.GameObject.Tag))
        {
            targetCube = null;
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        switch (collision.GameObject.Tag)
        {
            case "Plate":
                targetPlate = collision.GameObject;
                break;
            case "DeleteCube":
                DeleteCube = GameObject;
                DeletePlate = collision.GameObject;
                break;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        switch (collision.GameObject.Tag)
        {
            case "Plate":
                targetPlate = null;
                break;
            case "DeleteCube":
                DeleteCube = null;
                DeletePlate = null;
                break;
        }
    }

    // Contacts are reported a frame late and not at all for a partner that was switched off, so a
    // remembered partner that has gone since counts as none.
    private static GameObject? Alive(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true } ? go : null;

    private void SetHeight(float height)
    {
        if (ConstrainToAxis is { } constraint)
        {
            constraint.Minimum = height;
            constraint.Maximum = height;
        }
    }
}
