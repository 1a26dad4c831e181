/*
 * Builds the static scenery of the garage from code, as box and cylinder shapes hung under named
 * objects. Build makes the root object and passes its transform to the private helpers, which add
 * their parts in coordinates local to it; BackWall also hands the door to the level manager, the
 * one result that leaves by a side effect. The light, the grid camera, the follow rigs and the
 * wind are not part of that tree: their methods each create an object of their own, which the
 * caller receives and must place. The constants at the top tie the pieces together, so moving one
 * shifts the parts derived from it.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>
/// The garage around the grid: the floor, the back wall with the door the car leaves through, the
/// coloured pads and names of the three slot cells, the locked cell 3, the delete zone, the light and
/// the cameras. The road runs along +z beyond the door.
/// </summary>
internal static class Garage
{
    /// <summary>
    /// Top surface of the floor. The grid's zero height lies 1.4 above it, so floor parts are
    /// placed as FloorY plus half their thickness.
    /// </summary>
    public const float FloorY = -1.4f;
    /// <summary>
    /// Reference plane for the doorway: the walls, lintel and door are centred 0.3 beyond it, the
    /// pillars 0.2.
    /// </summary>
    public const float DoorZ = 3.3f;
    /// <summary>
    /// Local height of the door's centre in its frame, which stands on the floor; in the garage's
    /// space that is -1.4 + 1.905607 = 0.505607.
    /// </summary>
    public const float DoorClosedHeight = 1.905607f;
    public const string DeleteZoneName = "DeleteZone";

    public static readonly Vector3 DeleteZonePosition = new(1.85f, -1.15f, -7f);
    public static readonly Vector3 BlockedCellPosition = new(-5.2f, 0f, -4.75f);
    /// <summary>
    /// The index is the cube kind, grid type minus one, and also picks the pad's colour and label,
    /// so the order must match the palette's arrays.
    /// </summary>
    public static readonly Vector3[] SlotPositions = [new(-1.75f, 0f, -3.5f), new(0f, 0f, -3.5f), new(1.75f, 0f, -3.5f)];

    /// <summary>The grid camera: above and behind the grid, looking down the track past the car.</summary>
    public static readonly Vector3 CameraPosition = new(-1.4f, 13.57f, -14.26f);
    /// <summary>
    /// A pitch of 59 degrees from a height of 13.57 meets the zero plane about 8.2 ahead, near z =
    /// -6.1, among the grid cells.
    /// </summary>
    public static readonly Vector3 CameraAngles = new(59f, 0f, 0f);
    public const float CameraFieldOfView = 52f;

    /// <summary>The portrait shape the views are framed for: a taller window widens them instead of cutting the grid's sides.</summary>
    public const float FramedAspect = 9f / 16f;

    /// <summary>The widest a slot's name may run, in world units: its pad's width, a little less than the pads' spacing.</summary>
    public const float SlotLabelWidth = 1.6f;

    /// <summary>
    /// Needs a non-null level, because the door is stored in it. Calling this again builds a second
    /// garage and points the level at the newer door.
    /// </summary>
    public static GameObject Build(LevelManager level)
    {
        var garage = GameObject.CreateTemplate("Garage");
        var root = garage.Transform;
        // Half the 0.2 thickness is taken off so the top lies exactly at FloorY. In depth the slab
        // ends at -4.2 + 8 = 3.8, flush with the outer face of the back wall.
        Shapes.Box(root, "Floor", new Vector3(-1.25f, FloorY - 0.1f, -4.2f), new Vector3(13.5f, 0.2f, 16f), Palette.Floor);
        FloorMarkings(root);
        BackWall(root, level);
        SlotPads(root);
        BlockedCell(root);
        DeleteZone(root);
        return garage;
    }

    public static GameObject Light()
    {
        var go = GameObject.CreateTemplate("Sun");
        go.Transform.LocalEulerAngles = new Vector3(52f, -35f, 0f);
        var light = go.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.5f, 0.52f, 0.58f);
        return go;
    }

    public static Camera GridCamera(out GameObject go)
    {
        go = GameObject.CreateTemplate("GridCamera");
        go.Transform.LocalPosition = CameraPosition;
        go.Transform.LocalEulerAngles = CameraAngles;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NarrowestAspect = FramedAspect;
        // Set here only, not on the follow rigs, which keep the camera's default depth and
        // background.
        camera.Depth = 10f;
        camera.Background = new Color(0.55f, 0.75f, 0.95f);
        return camera;
    }

    /// <summary>A camera set-up of the run or the garage: a follow rig with its own camera, switched by its object.</summary>
    public static GameObject FollowRig(string name, Vector3 offset, Vector3 lookOffset, bool active)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.LocalPosition = CameraPosition;
        go.Transform.LocalEulerAngles = CameraAngles;
        var follow = go.AddComponent<FollowCamera>();
        follow.Offset = offset;
        follow.LookOffset = lookOffset;
        // The rig starts at the grid camera's pose, not at its offset from a target, so it relies
        // on this to jump into place when it is switched on.
        follow.SnapOnEnable = true;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NarrowestAspect = FramedAspect;
        // Comes last, so the follow and camera settings are complete before the object takes its
        // requested state.
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Nothing is emitted until the caller starts the returned effect. The position is local, so it
    /// counts from whatever the object is attached to.
    /// </summary>
    public static ParticleEffect Wind(out GameObject go)
    {
        go = GameObject.CreateTemplate("WindParticles");
        go.Transform.LocalPosition = new Vector3(0f, 1f, 14f);
        // Turns the emitter to face -z, so the streaks blow against the direction of the run. At
        // 18 to 26 units a second for 0.6 to 1 second they cover about 11 to 26 units.
        go.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 30f;
        fx.Shape = ParticleShape.Box;
        fx.BoxSize = new Vector3(10f, 4f, 1f);
        fx.StartSpeed = new FloatRange(18f, 26f);
        fx.StartLifetime = new FloatRange(0.6f, 1f);
        fx.StartSize = new FloatRange(0.05f, 0.1f);
        fx.StartColor = new Color(1f, 1f, 1f, 0.6f);
        fx.FadeOut = true;
        fx.PrepareBuffer();
        return fx;
    }

    private static void FloorMarkings(Transform root)
    {
        // A parking bay under the car and a hazard line between the car and the slot cells.
        var white = new Color(0.95f, 0.95f, 0.95f);
        // Centred half its 0.01 thickness above the floor, so the paint rests on it with its top
        // just clear; coplanar faces would flicker.
        Shapes.Box(root, "BayLeft", new Vector3(-1.6f, FloorY + 0.005f, 0.5f), new Vector3(0.08f, 0.01f, 2f), white);
        Shapes.Box(root, "BayRight", new Vector3(1.6f, FloorY + 0.005f, 0.5f), new Vector3(0.08f, 0.01f, 2f), white);
        // Stripes 0.6 wide at steps of 0.6 join without gaps: centres run from -3.3 to 3.3, edges
        // from -3.6 to 3.6.
        for (var k = 0; k < 12; k++)
        {
            var color = k % 2 == 0 ? Palette.FloorStripe : Palette.DarkSteel;
            Shapes.Box(root, "Hazard" + k, new Vector3(-3.3f + (k * 0.6f), FloorY + 0.005f, -1.05f), new Vector3(0.6f, 0.01f, 0.16f), color);
        }
    }

    private static void BackWall(Transform root, LevelManager level)
    {
        const float height = 4.4f;
        const float opening = 4.6f;
        var wallY = FloorY + (height / 2f);
        // The walls' inner edges must meet the opening: -5.3 + 3 = -2.3 here and 4.5 - 2.2 = 2.3
        // on the right, half of 4.6 each. These numbers are not derived from the opening, so
        // change them together with it.
        Shapes.Box(root, "WallLeft", new Vector3(-5.3f, wallY, DoorZ + 0.3f), new Vector3(6f, height, 0.4f), Palette.Wall);
        Shapes.Box(root, "WallRight", new Vector3(4.5f, wallY, DoorZ + 0.3f), new Vector3(4.4f, height, 0.4f), Palette.Wall);
        Shapes.Box(root, "Lintel", new Vector3(0f, FloorY + 4f, DoorZ + 0.3f), new Vector3(opening + 0.2f, 0.8f, 0.5f), Palette.WallTrim);
        Shapes.Box(root, "PillarLeft", new Vector3(-(opening / 2f) - 0.15f, wallY, DoorZ + 0.2f), new Vector3(0.3f, height, 0.6f), Palette.WallTrim);
        Shapes.Box(root, "PillarRight", new Vector3((opening / 2f) + 0.15f, wallY, DoorZ + 0.2f), new Vector3(0.3f, height, 0.6f), Palette.WallTrim);

        // The frame stands at floor level so that the door's local height is measured from the
        // floor.
        var frame = Shapes.Empty(root, "DoorFrame", new Vector3(0f, FloorY, DoorZ + 0.3f));
        var door = Shapes.Empty(frame.Transform, "GarageDoor", new Vector3(0f, DoorClosedHeight, 0f));
        Shapes.Box(door.Transform, "Panel", Vector3.Zero, new Vector3(opening, 3.6f, 0.12f), Palette.Door);
        for (var k = 0; k < 7; k++)
        {
            // Seven slats from -1.5 to 1.5 stay within the panel's half height of 1.8, and stand
            // out 0.025 from its face on the garage side.
            Shapes.Box(door.Transform, "Slat" + k, new Vector3(0f, -1.5f + (k * 0.5f), -0.07f), new Vector3(opening * 0.98f, 0.06f, 0.03f), Palette.DoorSlat);
        }

        // The parent of panel and slats is handed over, so moving this one transform moves the
        // whole door.
        level.GarageDoor = door.Transform;
    }

    private static void SlotPads(Transform root)
    {
        for (var k = 0; k < SlotPositions.Length; k++)
        {
            var at = SlotPositions[k];
            // Pads 1.66 wide at a spacing of 1.75 leave a gap of 0.09 between neighbours.
            Shapes.Box(root, "SlotPad" + k, new Vector3(at.X, FloorY + 0.02f, at.Z), new Vector3(1.66f, 0.04f, 1.66f), Palette.CubeKind[k]);
            var labelObject = Shapes.Empty(root, "SlotLabel" + k, new Vector3(at.X, FloorY + 0.05f, at.Z + 1.65f));
            var label = labelObject.AddComponent<WorldLabel>();
            label.Text = Palette.SlotLabels[k];
            labelObject.AddComponent<TranslatedText>();

            // Within its pad, so neighbouring names never run together; shown at any window size.
            label.FontSize = 0.26f;
            label.MaxWidth = SlotLabelWidth;
            label.Steady = true;
            label.Color = Color.White;
            label.OutlineColor = Shapes.Darker(Palette.CubeKind[k], 0.45f);
            label.OutlineWidth = 0.14f;
        }
    }

    /// <summary>
    /// Adds scenery only. The base has the size and height of a grid block's, so its top at -1.17
    /// lines up with the tiles, and the crate stands exactly on it.
    /// </summary>
    private static void BlockedCell(Transform root)
    {
        // Cell 3 is always occupied: a taped-off crate stands on it.
        var crate = Shapes.Empty(root, "BlockedCell", BlockedCellPosition);
        Shapes.Box(crate.Transform, "Base", new Vector3(0f, -1.32f, 0f), new Vector3(1.4f, 0.3f, 1.4f), Palette.BlockBase);
        Shapes.Box(crate.Transform, "Crate", new Vector3(0f, -0.78f, 0f), new Vector3(0.82f, 0.78f, 0.82f), new Color(0.62f, 0.45f, 0.26f));
        Shapes.Box(crate.Transform, "TapeA", new Vector3(0f, -0.385f, 0f), new Vector3(1.05f, 0.02f, 0.14f), Palette.FloorStripe, new Vector3(0f, 45f, 0f));
        // Lies 0.005 higher than the first strip, so the two do not flicker where they cross.
        Shapes.Box(crate.Transform, "TapeB", new Vector3(0f, -0.38f, 0f), new Vector3(1.05f, 0.02f, 0.14f), Palette.FloorStripe, new Vector3(0f, -45f, 0f));
    }

    private static void DeleteZone(Transform root)
    {
        var zone = Shapes.Empty(root, DeleteZoneName, DeleteZonePosition);
        zone.Tag = "DeleteCube";
        // Tag and collider sit on the same object. Its height and the collider's vertical size and
        // centre equal those of a block's plate, spanning -1.5 to -0.55, so a cube meets the zone
        // at the same heights as a plate.
        var collider = zone.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.7f, 0.95f, 2.6f);
        collider.Center = new Vector3(0f, 0.125f, 0f);
        // Subtracting the zone's own height turns the floor level into a local one: -1.4 + 1.15 +
        // 0.03 = -0.22, which rests the pad on the floor. The pad reaches 0.1 beyond the collider
        // on each side.
        Shapes.Box(zone.Transform, "Pad", new Vector3(0f, FloorY - DeleteZonePosition.Y + 0.03f, 0f), new Vector3(1.9f, 0.06f, 2.8f), Palette.DeleteZone);
        Shapes.Box(zone.Transform, "Inset", new Vector3(0f, FloorY - DeleteZonePosition.Y + 0.065f, 0.15f), new Vector3(1.5f, 0.02f, 1.7f), Shapes.Darker(Palette.DeleteZone, 0.7f));

        var bin = Shapes.Empty(zone.Transform, "Bin", new Vector3(0f, 0f, -0.95f));
        Shapes.Part(bin.Transform, "Can", PrimitiveMesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.55f, 0.6f, 0.55f), Palette.Bin);
        Shapes.Part(bin.Transform, "Lid", PrimitiveMesh.Cylinder, new Vector3(0f, 0.43f, 0f), new Vector3(0.64f, 0.07f, 0.64f), Palette.DarkSteel);
        Shapes.Box(bin.Transform, "Handle", new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.05f, 0.06f), Palette.DarkSteel);

        var labelObject = Shapes.Empty(zone.Transform, "DeleteLabel", new Vector3(0f, -0.2f, 1.05f));
        var label = labelObject.AddComponent<WorldLabel>();
        label.Text = "DELETE";
        labelObject.AddComponent<TranslatedText>();
        label.FontSize = 0.26f;
        label.MaxWidth = 1.8f;
        label.Steady = true;
        label.OutlineColor = Shapes.Darker(Palette.DeleteZone, 0.4f);
        label.OutlineWidth = 0.14f;
    }
}
