/*
 * Checks ray and sphere queries against boxes and spheres: which collider is found, at what
 * distance, and with which filters. Expected distances come from the shape's near face, so a unit
 * box centred at z = 5 is hit at 4.5. Several checks query without a physics step after a change,
 * so the answers must follow the colliders' present state.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at the origin and points along +z, so a hit's distance equals its z.
    /// </summary>
    private static readonly Ray AlongTrack = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void A_ray_hits_the_nearest_live_collider()
    {
        _ = new GameHost();
        // Created out of distance order, so the nearest hit cannot come from creation order.
        var far = PhysicsScene.Box("far", new Vector3(0, 0, 15));
        var gate = PhysicsScene.Box("gate", new Vector3(0, 0, 10), trigger: true);
        var near = PhysicsScene.Box("near", new Vector3(0, 0, 5));

        Assert.True(PhysicsQuery.Raycast(AlongTrack, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The nearest face is at 4.5, just beyond the limit of 4.
        Assert.False(PhysicsQuery.Raycast(AlongTrack, out _, maxDistance: 4f));

        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(PhysicsQuery.Raycast(AlongTrack, out hit));
        Assert.Equal("gate", hit.Collider.Name);
        // Triggers are hit by default; leaving them out lets the ray pass the gate and reach the
        // solid box behind it.
        Assert.True(PhysicsQuery.Raycast(AlongTrack, out hit, includeTriggers: false));
        Assert.Equal("far", hit.Collider.Name);

        gate.GameObject.SetActive(false);
        near.GetComponent<BoxCollider>()!.Enabled = true;
        var all = new List<RaycastHit>();
        Assert.Equal(2, PhysicsQuery.RaycastAll(AlongTrack, all));
        // The hits are listed nearest first, without the deactivated gate.
        Assert.Equal(["near", "far"], all.Select(h => h.Collider.Name));
        _ = far;
    }

    [Theory]
    [InlineData("box", 0f, 1f, 4.5f)]
    [InlineData("box", 45f, 1f, 4.2929f)]
    [InlineData("box", 0f, 3f, 3.5f)]
    [InlineData("sphere", 0f, 1f, 4.5f)]
    [InlineData("sphere", 0f, 3f, 3.5f)]
    public void A_ray_meets_turned_and_scaled_shapes_at_their_surface(string shape, float turn, float parentScale, float distance)
    {
        _ = new GameHost();
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(1, 1, parentScale);
        var go = new GameObject("target", parent.Transform);
        // Sets the world position, so the parent's scale changes the shape's size but not where
        // its centre lies.
        go.Transform.Position = new Vector3(0, 0, 5);
        go.Transform.Rotation = Quat.Euler(0, turn, 0);
        Collider collider = shape == "box" ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();

        Assert.True(PhysicsQuery.Raycast(AlongTrack, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(5f - distance, collider.Bounds.Extents.Z, 3);
    }

    [Fact]
    public void Rays_and_spheres_meet_colliders_where_they_are_now_moved_or_resized_since_the_last_step()
    {
        var host = new GameHost();
        var crate = PhysicsScene.Box("crate", new Vector3(0, 0, 5));
        host.Step();
        Assert.True(PhysicsQuery.Raycast(AlongTrack, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        crate.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(PhysicsQuery.Raycast(AlongTrack, out hit));
        Assert.Equal(7.5f, hit.Distance, 4);

        // Still no step since the move: the centre is at 8 and the half length is now 1.5, so the
        // face is at 6.5.
        crate.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 3);
        var all = new List<RaycastHit>();
        Assert.Equal(1, PhysicsQuery.RaycastAll(AlongTrack, all));
        Assert.Equal(6.5f, all[0].Distance, 4);

        var touching = new List<Collider>();
        // The sphere reaches z = 5 and the crate begins at 6.5.
        Assert.Equal(0, PhysicsQuery.OverlapSphere(new Vector3(0, 0, 4), 1f, touching));
        // Stepping with the crate at 8 and then moving it makes that step's position out of date
        // for the last query.
        host.Step();
        crate.Transform.Position = new Vector3(0, 0, 5);
        // The crate now begins at 3.5 and the sphere reaches 3.8, so they overlap.
        Assert.Equal(1, PhysicsQuery.OverlapSphere(new Vector3(0, 0, 2.8f), 1f, touching));
    }
}
