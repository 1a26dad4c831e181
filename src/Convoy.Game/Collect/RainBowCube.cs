/*
 * Tells two contacts apart: a bullet entering the trigger only plays the hit animation and sound,
 * while a collision with an object tagged "Player" or "Child" collects the pickup. Collecting adds
 * one to the stored RainbowTemp count, bumps the UI counter, hides the object and leaves a burst
 * wearing its face.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Audio;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>The rainbow pickup on the track: collected, it counts towards the rainbow stock of the next level.</summary>
public sealed class RainBowCube : Behaviour
{
    public GameObject? particlesBox;
    public Animator? ani;
    public AudioSource? audioSource1;
    public AudioSource? audioSource2;
    public SoundManager? soundManager;

    /// <summary>
    /// Set by the first accepted touch and never cleared in this class, so switching the same
    /// object on again does not make it collectable again.
    /// </summary>
    private bool collected;

    protected override void Start()
    {
        // An animator on this object wins; one assigned beforehand is kept only when there is
        // none.
        ani = GetComponent<Animator>() ?? ani;
        soundManager = SoundManager.instance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Bullet.IsBulletTag(other.Tag))
        {
            return;
        }

        ani?.SetTrigger("Hit");
        (soundManager ?? SoundManager.instance)?.ShootSoundFx(audioSource1);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The car and an extra car touching it in the same step count it once.
        if (collision.GameObject.Tag is not ("Player" or "Child") || collected)
        {
            return;
        }

        collected = true;
        if (Prefs.GetInt(PrefKeys.RainCollectedFistTime) == 0)
        {
            Prefs.SetInt(PrefKeys.RainCollectedFistTime, 1);
        }

        (soundManager ?? SoundManager.instance)?.CollectableFx(audioSource2);
        UIManager.instance?.collectedCubeCounterftn();
        Prefs.SetInt(PrefKeys.RainbowTemp, Prefs.GetInt(PrefKeys.RainbowTemp) + 1);
        GameObject.SetActive(false);
        // The object is already switched off here, so the search has to include inactive children.
        var face = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial.MainTexture;
        CollectBurst.Play(particlesBox, Transform.Position + new Vector3(0f, 0.6f, 0f), face);
    }
}
