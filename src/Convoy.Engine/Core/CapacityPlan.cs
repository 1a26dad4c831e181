using System.Diagnostics.CodeAnalysis;
using Convoy.Engine.Tweening;

namespace Convoy.Engine;

/// <summary>
/// What a scene makes ahead so that its play allocates nothing: records for routines and delayed calls,
/// pooled tweens, room for contacts, copies of effects, the background writer's buffers and the kept
/// lists of the component types it reads whole. Registered with the scene
/// (<see cref="SceneManager.Register(string, Func{IEnumerable{float}}, Action{Scene}, Func{CapacityPlan})"/>),
/// it is applied once the scene is built, before its objects start. Each figure counts what is made
/// already, so applying a plan twice makes nothing the second time.
/// </summary>
public sealed class CapacityPlan
{
    /// <summary>Pooled routine records (<see cref="Behaviour.PlayRoutine"/>).</summary>
    public int Routines { get; init; }

    /// <summary>Delayed-call records (<see cref="Behaviour.Invoke"/>).</summary>
    public int DelayedCalls { get; init; }

    /// <summary>Methods called later by name (<see cref="Behaviour.Invoke"/>), bound now rather than at their first call.</summary>
    public IReadOnlyList<CallName> DelayedCallMethods { get; init; } = [];

    /// <summary>Pooled moves and shakes each (<see cref="TransformTweens.ReservePlayed"/>).</summary>
    public int PlayedTweens { get; init; }

    /// <summary>Points in each pooled shake's path buffer: the widest punch or shake of play.</summary>
    public int TweenVibrato { get; init; } = 10;

    /// <summary>Pooled turns (<see cref="TransformTweens.ReservePlayedTurns"/>).</summary>
    public int PlayedTurns { get; init; }

    /// <summary>Colliders beyond those of the built scene for which physics keeps room, contacts included.</summary>
    public int Contacts { get; init; }

    /// <summary>The background writer's buffers: so many files of up to so many bytes.</summary>
    public IReadOnlyList<WriteRoom> Writes { get; init; } = [];

    /// <summary>Parked copies of effect templates (<see cref="EffectPool.Reserve(GameObject, int)"/>).</summary>
    public IReadOnlyList<EffectCopies> Effects { get; init; } = [];

    /// <summary>Component types whose kept lists (<see cref="World.AllOfType{T}"/>) are made now rather than at their first reading.</summary>
    public IReadOnlyList<Action<World>> KeptTypes { get; init; } = [];

    /// <summary>An entry of <see cref="KeptTypes"/>.</summary>
    public static Action<World> Keep<T>()
        where T : class => static world => world.AllOfType<T>();
}

/// <summary>The method <paramref name="Method"/> of behaviours of type <paramref name="Owner"/>, called by name.</summary>
public readonly record struct CallName([param: DynamicallyAccessedMembers(MethodCache.Searched)][property: DynamicallyAccessedMembers(MethodCache.Searched)] Type Owner, string Method);

/// <summary><paramref name="Files"/> files of up to <paramref name="Bytes"/> bytes.</summary>
public readonly record struct WriteRoom(int Files, int Bytes);

/// <summary><paramref name="Copies"/> parked copies of <paramref name="Template"/>.</summary>
public readonly record struct EffectCopies(GameObject Template, int Copies);
