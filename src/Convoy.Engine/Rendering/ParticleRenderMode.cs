namespace Convoy.Engine.Rendering;

/// <summary>How the backend draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,

    /// <summary>A small cube, for debris and confetti.</summary>
    Cube,
}
