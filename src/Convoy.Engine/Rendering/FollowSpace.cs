namespace Convoy.Engine.Rendering;

/// <summary>The frame a follow camera's offsets are measured in.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the camera keeps its bearing however the target turns.</summary>
    World,

    /// <summary>The target's own axes: the camera swings round behind a turning target.</summary>
    Target,
}
