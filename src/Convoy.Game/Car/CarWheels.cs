/*
 * Plays a short upgrade pop on up to four wheels: WheelAnimation records each wheel's resting X,
 * then Pop builds a separate tween sequence that ends there.
 */
using Convoy.Engine;
using Convoy.Engine.Tweening;

namespace Convoy.Game;

/// <summary>The four wheels of a car model and their pop when a range cube upgrades the car.</summary>
public sealed class CarWheels : Behaviour
{
    public GameObject? FF;
    public GameObject? FB;
    public GameObject? BF;
    public GameObject? BB;
    /// <summary>
    /// Overwritten by each wheel in turn, so after a call it holds only the last non-null wheel's
    /// pop.
    /// </summary>
    public Sequence? Sequence;
    public float wheel1;
    public float wheel2;
    public float wheel3;
    public float wheel4;

    /// <summary>Each wheel nudges out, swells to 1.5 and settles back, side by side, in 0.35 s.</summary>
    public void WheelAnimation()
    {
        if (FF is { } ff)
        {
            // Read before the pop starts, because its first step moves the wheel off this X.
            wheel1 = ff.Transform.LocalPosition.X;
            Sequence = Pop(ff, 0.0075f, wheel1);
        }

        if (FB is { } fb)
        {
            wheel2 = fb.Transform.LocalPosition.X;
            var cap = FirstChild(fb);
            // The first child stays hidden during the pop; OnComplete shows it again.
            cap?.SetActive(false);
            Sequence = Pop(fb, 0.0075f, wheel2).OnComplete(() => cap?.SetActive(true));
        }

        if (BF is { } bf)
        {
            wheel3 = bf.Transform.LocalPosition.X;
            Sequence = Pop(bf, -0.0075f, wheel3);
        }

        if (BB is { } bb)
        {
            wheel4 = bb.Transform.LocalPosition.X;
            var cap = FirstChild(bb);
            cap?.SetActive(false);
            Sequence = Pop(bb, -0.00751f, wheel4).OnComplete(() => cap?.SetActive(true));
        }
    }

    private static Sequence Pop(GameObject wheel, float nudge, float restX)
    {
        var t = wheel.Transform;
        // Both X values are absolute local positions, and the scale ends at 1 whatever it was
        // before.
        return Tween.Sequence()
            .Append(t.DoLocalMoveX(nudge, 0f))
            .Append(t.DoScale(1.5f, 0.15f))
            .Append(t.DoScale(1f, 0.1f))
            .Append(t.DoLocalMoveX(restX, 0.1f));
    }

    private static GameObject? FirstChild(GameObject go) => go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;
}
