/*
 * Checks which clip a track piece plays when a bullet hits it or the car drives through it. Each
 * table row names a piece and the clip expected; the test spawns the piece in its own
 * TrackFixture, steps one frame so that it starts, then shoots or drives and looks for the clip in
 * the fixture's record of played sounds. Spawn maps type names to pieces, while the two signed
 * gates are built in the drive test.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Game.Content;
using Convoy.Game.Tests.Track;

namespace Convoy.Game.Tests.Sound;

/// <summary>
/// Every sound the track's pieces make, each from the event that makes it, heard through the headless
/// recorder: a one-shot on a source that is hidden by then plays nothing, and only this shows it.
/// </summary>
public class TrackSoundTableTests
{
    private static readonly FireStatistics Reference = new(0.4f, 1f, 25f);

    /// <summary>
    /// Power counts against the base health of 10 that Spawn gives barrels: 0.5 is a small part of
    /// it and 500 far exceeds it, so the two barrel rows expect different clips.
    /// </summary>
    public static TheoryData<string, string, float, float, string> Shots => new()
    {
        // piece, how it is set up, height of the shot, its power, the clip heard
        { nameof(Box), "crate", 0.8f, 500f, SoundNames.BoxBreak },
        { nameof(Box), "cone", 0.6f, 1f, SoundNames.BoxBreak },
        { nameof(Barrel), "", 0.8f, 0.5f, SoundNames.FracturedBox },
        { nameof(Barrel), "", 0.8f, 500f, SoundNames.BoxBreak },
        { nameof(BoxFractured), "", 0.8f, 0.5f, SoundNames.FracturedBox },
        { nameof(BoxFractured), "", 0.8f, 500f, SoundNames.FracturedBox },
        { nameof(BrickWall), "", 1f, 0.5f, SoundNames.FracturedBox },
        { nameof(Man), "", 1f, 0.5f, SoundNames.ManHit },
        { nameof(Man), "", 1f, 500f, SoundNames.ManDeath },
        { nameof(EndBox), "", 0.8f, 500f, SoundNames.BoxBreak },
        { nameof(FireDamageUpDown), "", 1.4f, 1f, SoundNames.GateHit },
        { nameof(DoubleTrippleGAte), "", 1.4f, 1f, SoundNames.GateHit },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_piece_makes_its_sound(string piece, string setUp, float height, float power, string clip)
    {
        using var track = new TrackFixture();
        var at = new Vector3(0f, 0f, 5f);
        var spawned = Spawn(track, piece, at, setUp);
        track.Host.Step();
        if (spawned.GetComponent<TrackObstacle>() is { } obstacle)
        {
            obstacle.ScaleWithCar(Reference, Reference);
        }

        // The bullet starts 3 units short of the aim, here at z = 2, and flies until it is hidden
        // or 1.2 seconds pass.
        track.Shoot(at + new Vector3(0f, height, 0f), power);

        Assert.Contains(clip, track.Played);
    }

    public static TheoryData<string, string> Drives => new()
    {
        // piece driven through, the clip heard
        { "gate up", SoundNames.GreenGate },
        { "gate down", SoundNames.RedGate },
        { nameof(DoubleTrippleGAte), SoundNames.GreenGate },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_piece_the_car_drives_through_makes_its_sound(string piece, string clip)
    {
        using var track = new TrackFixture();
        GameObject spawned = piece switch
        {
            "gate up" => track.Spawn<FireDamageUpDown>(Vector3.Zero, g => g.GatePower = 101f).GameObject,
            "gate down" => track.Spawn<FireDamageUpDown>(Vector3.Zero, g => g.GatePower = -101f).GameObject,
            _ => Spawn(track, piece, Vector3.Zero, ""),
        };
        track.Host.Step();

        // At 0.25 units a frame the car overlaps the piece for several frames, so the physics can
        // report the contact.
        track.Drive(spawned.Transform.Position.X, -5f, 6f);

        Assert.Contains(clip, track.Played);
    }

    /// <summary>
    /// The settings are in place before the piece's first frame. Only Box reads setUp: "cone" gives
    /// a cone, other text a crate. An unknown name throws, so a misspelt row fails.
    /// </summary>
    private static GameObject Spawn(TrackFixture track, string piece, Vector3 at, string setUp) => piece switch
    {
        nameof(Box) => track.Spawn<Box>(at, b => (b.BaseHealth, b.hurdleType) = (10f, setUp == "cone" ? HurdleType.Cone : HurdleType.Box)).GameObject,
        nameof(Barrel) => track.Spawn<Barrel>(at, b => b.BaseHealth = 10f).GameObject,
        nameof(BoxFractured) => track.Spawn<BoxFractured>(at, b => b.BaseHealth = 10f).GameObject,
        nameof(BrickWall) => track.Spawn<BrickWall>(at, b => b.BaseHealth = 10f).GameObject,
        nameof(Man) => track.Spawn<Man>(at, m => m.BaseHealth = 10f).GameObject,
        nameof(EndBox) => track.Spawn<EndBox>(at).GameObject,
        nameof(FireDamageUpDown) => track.Spawn<FireDamageUpDown>(at).GameObject,
        nameof(DoubleTrippleGAte) => track.Spawn<DoubleTrippleGAte>(at).GameObject,
        _ => throw new ArgumentOutOfRangeException(nameof(piece), piece, null),
    };
}
