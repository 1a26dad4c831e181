/*
 * Exercises the sound manager's switches for sound and vibration in a started game. Each test
 * seeds the grid, and stored preferences where needed, before Start, then taps buttons or calls
 * effect methods directly. Results are read from the fixture's list of played sounds, its
 * vibration count, the stored preferences and the button sprites. The list and the count run on
 * through a test, so later assertions include earlier effects.
 */
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Support;

namespace Convoy.Game.Tests.Sound;

public class SoundSwitchTests
{
    [Fact]
    public void The_sound_switch_mutes_every_effect_and_shows_its_state()
    {
        using var game = new GameFixture();
        // Add is tapped twice in this test, once muted and once audible, so two entries are
        // queued.
        game.SeedGrid([], queueTypes: [1, 2], queueLevels: [1, 1]);
        game.Start();
        var sound = SoundManager.instance!;
        var button = GameObject.Find("Sound")!.GetComponent<Image>()!;
        Assert.Same(sound.soundon, button.Sprite);

        // The stored value is inverted: 1 means muted and 0 means audible.
        game.Play("tap Sound", "tap Add");
        Assert.Equal(1, game.StoredPrefs.GetInt("Sound"));
        Assert.Same(sound.soundoff, button.Sprite);
        Assert.Empty(game.Played);

        game.Play("tap Sound", "tap Add");
        Assert.Equal(0, game.StoredPrefs.GetInt("Sound"));
        Assert.Same(sound.soundon, button.Sprite);
        // One entry after two taps on Add shows that the muted tap left nothing to be played
        // later.
        Assert.Equal(["Sounds/Block"], game.Played);
    }

    [Fact]
    public void Any_stored_value_but_0_is_off_and_one_press_turns_it_on()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        // Neither 0 nor 1, so a press that merely flipped between those two would not be enough:
        // it has to store 0 from any off value. Seeding comes before Start so that the manager
        // starts with these values.
        game.SeedPrefs(("Sound", 2), ("Vibrate", 5));
        game.Start();
        var sound = SoundManager.instance!;
        Assert.Same(sound.soundoff, sound.SoundImage!.Sprite);
        Assert.Same(sound.vibrateoff, sound.VibrateImage!.Sprite);
        sound.GunCHangeFx();
        sound.DoVibrate();
        Assert.Empty(game.Played);
        Assert.Equal(0, game.Vibrations);

        game.Play("tap Sound", "tap Vibrate");
        Assert.Equal((0, 0), (game.StoredPrefs.GetInt("Sound"), game.StoredPrefs.GetInt("Vibrate")));
        sound.GunCHangeFx();
        sound.DoVibrate();
        Assert.Equal(["Sounds/GunChange"], game.Played);
        Assert.Equal(1, game.Vibrations);
    }

    [Fact]
    public void Vibration_and_sound_follow_only_their_own_switch()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        game.Start();
        var sound = SoundManager.instance!;

        // First only vibration is off, then both switches are tapped so that only sound is off.
        // One shared flag would fail in either half.
        game.Play("tap Vibrate");
        sound.DoVibrate();
        sound.DeleteBlockFx();
        Assert.Equal(0, game.Vibrations);
        Assert.Equal(["Sounds/Delete"], game.Played);
        Assert.Same(sound.vibrateoff, sound.VibrateImage!.Sprite);
        Assert.Same(sound.soundon, sound.SoundImage!.Sprite);

        game.Play("tap Vibrate", "tap Sound");
        sound.DoVibrate();
        sound.DeleteBlockFx();
        Assert.Equal(1, game.Vibrations);
        // Still the single entry from the first half, so the second call was silent.
        Assert.Equal(["Sounds/Delete"], game.Played);
    }

    [Fact]
    public void Effects_play_on_the_source_their_operation_names()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        game.Start();
        var sound = SoundManager.instance!;
        var muted = new GameObject("Muted").AddComponent<AudioSource>();
        muted.Mute = true;

        // Caller's source: silent when the caller's source is muted. Own source: heard whatever is passed.
        sound.ShootSoundFx(muted);
        // This effect and the shot before it are missing from the expected list because they use
        // the muted source passed in. The next three get the same source and are still heard.
        sound.CollectableFx(muted);
        sound.ManHitFx(muted);
        sound.ChestOpenFx(muted);
        sound.lastPartReachedFx(muted);
        sound.CarUpgradeFx(sound.audiosource);
        Assert.Equal(["Sounds/ManHit", "Sounds/ChestOpen", "Sounds/FinalBox", "Sounds/CarUpgrade"], game.Played);
    }

    [Fact]
    public void A_second_sound_manager_neither_replaces_the_first_nor_goes_away()
    {
        using var game = new GameFixture();
        game.SeedGrid([]);
        game.Start();
        var first = SoundManager.instance;
        var second = new GameObject("Second").AddComponent<SoundManager>();
        // Gives the second manager frames in which to run its start-up code, where a replacement
        // or self-removal would show.
        game.Frames(2);
        Assert.Same(first, SoundManager.instance);
        Assert.False(second.IsDestroyed);
    }
}
