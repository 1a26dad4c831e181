using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;

namespace Convoy.Game;

/// <summary>
/// Every short sound effect and the one vibration, each behind its switch ("Sound", "Vibrate": 0 is
/// on), and the pictures of the two switch buttons. The switches are read from the store at every call.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public AudioClip? Shoot;
    public AudioClip? GenerateBlock;
    public AudioClip? DeleteBlock;
    public AudioClip? GreenGate;
    public AudioClip? RedGate;
    public AudioClip? Collectable;
    public AudioClip? GateFire;
    public AudioClip? BoxDestroy;
    public AudioClip? SkidStart;
    public AudioClip? Engine;
    public AudioClip? CarUpgrade;
    public AudioClip? FracturedBox;
    public AudioClip? GunChange;
    public AudioClip? ManHit;
    public AudioClip? ManDeath;
    public AudioClip? ChestOpen;
    public AudioClip? lastPartReached;
    /// <summary>
    /// Used by the methods that take no source and by the four that ignore theirs; while it is
    /// null, those make no sound.
    /// </summary>
    public AudioSource? audiosource;
    public Image? SoundImage;
    public Image? VibrateImage;
    public Texture2D? soundon;
    public Texture2D? soundoff;
    public Texture2D? vibrateon;
    public Texture2D? vibrateoff;

    public static SoundManager? instance
    {
        get => WorldSlot<SoundManager>.Get();
        set => WorldSlot<SoundManager>.Set(value);
    }

    private static bool SoundOn => Prefs.GetInt(PrefKeys.Sound) == 0;

    protected override void Awake()
    {
        // A second sound manager neither replaces the first nor goes away.
        instance ??= this;
    }

    protected override void Start() => RefreshSwitchPictures();

    public void ShootSoundFx(AudioSource? audioSource) => Play(audioSource, Shoot);

    public void GenerateBlockFx() => Play(audiosource, GenerateBlock);

    public void DeleteBlockFx() => Play(audiosource, DeleteBlock);

    public void GunCHangeFx() => Play(audiosource, GunChange);

    public void GreenGateSoundFx(AudioSource? audioSource) => Play(audioSource, GreenGate);

    public void RedGateSoundFx(AudioSource? audioSource) => Play(audioSource, RedGate);

    public void GateFireFx(AudioSource? audioSource) => Play(audioSource, GateFire);

    public void CollectableFx(AudioSource? audioSource) => Play(audioSource, Collectable);

    /// <summary>
    /// Box passes the level's source when it breaks, just before it switches its own object off;
    /// Barrel passes its own and stays active for another 0.1 s.
    /// </summary>
    public void BoxDestroyFx(AudioSource? audioSource) => Play(audioSource, BoxDestroy);

    /// <summary>
    /// Barrel plays this clip too, when it flinches from a hit.
    /// </summary>
    public void FracturedBoxFx(AudioSource? audioSource) => Play(audioSource, FracturedBox);

    public void SkidStartyFx(AudioSource? audioSource) => Play(audioSource, SkidStart);

    // Kept on purpose: no code plays the engine start; it is there for a scene that wants it.
    public void EngineStartyFx(AudioSource? audioSource) => Play(audioSource, Engine);

    public void CarUpgradeFx(AudioSource? audioSource) => Play(audioSource, CarUpgrade);

    // These four play on the manager's own source, whatever source the caller passes.
    public void ManHitFx(AudioSource? audioSource) => Play(audiosource, ManHit);

    public void ManDeathFx(AudioSource? audioSource) => Play(audiosource, ManDeath);

    public void ChestOpenFx(AudioSource? audioSource) => Play(audiosource, ChestOpen);

    public void lastPartReachedFx(AudioSource? audioSource) => Play(audiosource, lastPartReached);

    /// <summary>
    /// Depends on the vibration switch alone, so muting the sound does not stop it.
    /// </summary>
    public void DoVibrate()
    {
        if (Prefs.GetInt(PrefKeys.Vibrate) == 0)
        {
            World.Current.Platform.Haptics.LightImpact();
        }
    }

    /// <summary>The sound switch button.</summary>
    public void SoundOnOff()
    {
        // Any value other than 0 counts as off, so 0 becomes 1, while 1 or any other number goes
        // back to 0.
        Prefs.SetInt(PrefKeys.Sound, Prefs.GetInt(PrefKeys.Sound) == 0 ? 1 : 0);
        RefreshSwitchPictures();
    }

    /// <summary>The vibration switch button.</summary>
    public void VibrateOnOff()
    {
        Prefs.SetInt(PrefKeys.Vibrate, Prefs.GetInt(PrefKeys.Vibrate) == 0 ? 1 : 0);
        RefreshSwitchPictures();
    }

    /// <summary>
    /// Nothing polls the store, so call this after changing either switch elsewhere. An image that
    /// is not assigned is skipped and the other is still updated.
    /// </summary>
    public void RefreshSwitchPictures()
    {
        if (SoundImage is not null)
        {
            SoundImage.Sprite = Prefs.GetInt(PrefKeys.Sound) != 0 ? soundoff : soundon;
        }

        if (VibrateImage is not null)
        {
            VibrateImage.Sprite = Prefs.GetInt(PrefKeys.Vibrate) != 0 ? vibrateoff : vibrateon;
        }
    }

    /// <summary>
    /// The switch only gates the start of a clip: one already playing is not stopped when sound is
    /// turned off. A null source is skipped, but a null clip is passed on to PlayOneShot.
    /// </summary>
    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (SoundOn)
        {
            source?.PlayOneShot(clip);
        }
    }
}
