using System.Numerics;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures: an object with one collider, an optional body and a recorder.</summary>
internal static class PhysicsScene
{
    public static ContactRecorder Box(string name, Vector3 position, BodyKind body = BodyKind.None, bool trigger = false, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = size ?? Vector3.One;
        AddBody(go, body);
        return go.AddComponent<ContactRecorder>();
    }

    public static ContactRecorder Sphere(string name, Vector3 position, float radius, BodyKind body = BodyKind.None, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        AddBody(go, body);
        return go.AddComponent<ContactRecorder>();
    }

    /// <summary>Dynamic bodies start without gravity; tests that want it switch it on.</summary>
    public static Rigidbody? AddBody(GameObject go, BodyKind kind)
    {
        if (kind == BodyKind.None)
        {
            return null;
        }

        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kind == BodyKind.Kinematic;
        body.UseGravity = false;
        return body;
    }
}
