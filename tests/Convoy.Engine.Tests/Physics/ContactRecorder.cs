/*
 * Serves as the ear of the physics tests: contact callbacks on its object become short strings
 * that a test compares with Take. Enter callbacks also run the optional OnEnter hook, which lets a
 * test change the scene in the middle of a physics step. The event is stored before the hook runs,
 * so it survives even if the hook destroys this object.
 */
using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives, as "trigger enter other".</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Filled by collision enters only and not cleared by Take, so its indices need not match those
    /// in Events.
    /// </summary>
    public List<Vector3> EnterNormals { get; } = [];

    public Action<ContactRecorder, Collider>? OnEnter { get; set; }

    /// <summary>The events since the last call.</summary>
    public string[] Take()
    {
        // Copied before clearing, so the returned array keeps its contents.
        var taken = Events.ToArray();
        Events.Clear();
        return taken;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"trigger enter {other.Name}");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add($"trigger stay {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger exit {other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"collision enter {collision.GameObject.Name}");
        EnterNormals.Add(collision.Normal);
        // The hook gets the other collider, while the text above uses the name of
        // collision.GameObject.
        OnEnter?.Invoke(this, collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add($"collision stay {collision.GameObject.Name}");

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"collision exit {collision.GameObject.Name}");
}
