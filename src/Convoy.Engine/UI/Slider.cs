using System.Numerics;
using Convoy.Engine.Input;

namespace Convoy.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>; a finger pressed on the slider sets it from
/// its position along the slider's rect and keeps setting it while it drags, even past the ends.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float current;

    public float Min
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
        }
    }

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; }

    /// <summary>Clamped to [Min, Max]; a change tells <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="Min"/>.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Mathx.InverseLerp(min, max, current);
        set => Value = Mathx.Lerp(min, max, value);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Optional fill child: its anchors follow the value, so drawing it as an image shows the bar.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Optional handle child: anchored at the value's position.</summary>
    public RectTransform? HandleRect { get; set; }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    internal override void PointerDown(Finger finger) => SetFromScreen(finger.ScreenPosition);

    internal override void PointerDrag(Finger finger) => SetFromScreen(finger.ScreenPosition);

    private void SetFromScreen(Vector2 point)
    {
        if (RectTransform is not { } rt)
        {
            return;
        }

        var r = rt.GetScreenRect();
        var t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width <= 0 ? 0 : (point.X - r.X) / r.Width,
            SliderDirection.RightToLeft => r.Width <= 0 ? 0 : (r.Right - point.X) / r.Width,
            SliderDirection.BottomToTop => r.Height <= 0 ? 0 : (r.Bottom - point.Y) / r.Height,
            _ => r.Height <= 0 ? 0 : (point.Y - r.Y) / r.Height,
        };
        Value = Mathx.Lerp(min, max, t);
    }

    private void Set(float newValue, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var v = float.IsNaN(newValue) ? lo : Mathx.Clamp(newValue, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var lo = reversed ? 1f - n : 0f;
        var hi = reversed ? 1f : n;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = vertical ? fill.AnchorMin with { Y = lo } : fill.AnchorMin with { X = lo };
            fill.AnchorMax = vertical ? fill.AnchorMax with { Y = hi } : fill.AnchorMax with { X = hi };
        }

        if (HandleRect is { } handle)
        {
            var at = reversed ? 1f - n : n;
            handle.AnchorMin = vertical ? handle.AnchorMin with { Y = at } : handle.AnchorMin with { X = at };
            handle.AnchorMax = vertical ? handle.AnchorMax with { Y = at } : handle.AnchorMax with { X = at };
        }
    }
}
