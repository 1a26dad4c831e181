using System.Numerics;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// The desktop's stand-in for a phone's light haptic impact: a short, small shake of the drawn view.
/// It moves only what is drawn, never the camera object the game reads.
/// </summary>
public sealed class CameraShake
{
    public const float Duration = 0.15f;
    public const float Amplitude = 0.06f;

    private float remaining;

    public Vector3 Offset { get; private set; }

    public bool IsShaking => remaining > 0f;

    public void Kick() => remaining = Duration;

    /// <summary>Advances by real seconds; the offset fades out over the shake.</summary>
    public void Advance(float seconds)
    {
        if (remaining <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }

        remaining = MathF.Max(0f, remaining - seconds);
        var strength = Amplitude * (remaining / Duration);
        var phase = remaining * 157f;
        Offset = new Vector3(MathF.Sin(phase) * strength, MathF.Cos(phase * 1.3f) * strength, 0f);
    }
}
