/*
 * Loads the template of each kind in TrackTemplates.Kinds, checks that its root carries a
 * BoxCollider and a component whose type name equals the kind, then runs one copy of each together
 * in a scene for 30 frames and expects a log without errors or warnings.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Game.Scenes;

namespace Convoy.Game.Tests.Track;

public class TrackTemplatesTests
{
    [Fact]
    public void Every_kind_is_a_template_named_after_its_class_with_its_behaviour_and_collider_on_the_root()
    {
        using var track = new TrackFixture();
        // Grows by 20 before each copy is placed, so the first stands at z = 20, the next at 40,
        // and no two share a place.
        var z = 0f;
        foreach (var kind in TrackTemplates.Kinds)
        {
            var template = track.World.Resources.Load<GameObject>(TrackTemplates.PathOf(kind));
            Assert.NotNull(template);
            Assert.True(template.IsTemplate, kind);
            Assert.Contains(template.Components, c => c.GetType().Name == kind);
            Assert.NotNull(template.GetComponent<BoxCollider>());

            // A copy runs in a scene without complaint.
            GameObject.Instantiate(template, new Vector3(0f, 0f, z += 20f), Quaternion.Identity);
        }

        track.Host.RunFrames(30);
        Assert.Empty(track.Log.Errors);
        Assert.Empty(track.Log.Warnings);
    }

}
