using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;

namespace Convoy.Game;

/// <summary>A coin on the track: the car picks it up for 10 "Cash".</summary>
public sealed class Money : Behaviour
{
    public const int Value = 10;

    public GameObject? particles;
    public GameObject? par;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Hidden at the first touch, so the car and a second contact in the same step pay once.
        if (collision.GameObject.Tag != "Player" || !GameObject.ActiveSelf)
        {
            return;
        }

        if (particles is not null)
        {
            par = World.Current.Effects.Spawn(particles, Transform.Position, particles.Transform.Rotation, 3f);
            par.GetComponentInChildren<ParticleEffect>()?.Play();
        }

        GameObject.SetActive(false);
        Prefs.SetInt(PrefKeys.Cash, StoredRanges.AddSaturating(Prefs.GetInt(PrefKeys.Cash), Value));
    }
}
