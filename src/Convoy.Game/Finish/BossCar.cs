using System.Collections;
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Routines;

namespace Convoy.Game;

/// <summary>The enemy car at the end of the track: woken by the finish trigger, it drives ahead of the player weaving from side to side.</summary>
public sealed class BossCar : Behaviour
{
    public bool isBossCarActive;
    public float forwardSpeed = 10f;
    public float horizontalLimit = 3f;
    public float horizontalSpeed = 5f;
    public float randomMoveInterval = 2f;
    public float minRandomMoveTime = 1f;
    public float maxRandomMoveTime = 3f;
    public float targetXPosition;

    // The weave, made with the car so that waking it makes nothing; one wait object, read when yielded.
    private IEnumerator? weave;
    private readonly WaitForSeconds weaveWait = new(0f);

    /// <summary>Starts the weaving: calm, a new side target, hold it, and again.</summary>
    public void ActiveBossCar()
    {
        var body = weave ?? Weave();
        weave = null;
        PlayRoutine(body);
    }

    protected override void Start() => weave ??= Weave();

    /// <summary>A copy's weave is its own: the source's runs on the source.</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        weave = null;
    }

    protected override void Update()
    {
        if (!isBossCarActive)
        {
            return;
        }

        var dt = Time.DeltaTime;
        Transform.Translate(Vector3.UnitZ * (forwardSpeed * dt));
        var t = Math.Clamp(horizontalSpeed * dt, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + ((targetXPosition - p.X) * t), p.Y, p.Z);
    }

    private IEnumerator Weave()
    {
        var wait = weaveWait;
        while (true)
        {
            wait.Seconds = randomMoveInterval;
            yield return wait;
            targetXPosition = Rng.Range(-horizontalLimit, horizontalLimit);
            wait.Seconds = Rng.Range(minRandomMoveTime, maxRandomMoveTime);
            yield return wait;
        }
    }
}
