/*
 * Checks how UI events keep and call their listeners: what happens to them when a template is
 * copied, when one throws, and when the list changes during a call. The first two tests go through
 * real buttons and taps, the last calls a UiEvent directly. Listeners record their calls in a
 * counter or a list, which the assertions then read.
 */
using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class UiEventTests
{
    private sealed class Counter : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;

        /// <summary>
        /// The cast drops any fraction, so a slider value of 5 adds exactly 5 hits.
        /// </summary>
        public void Add(float amount) => Hits += (int)amount;
    }

    [Fact]
    public void A_copy_of_a_template_calls_the_copies_of_listeners_inside_it_and_shares_those_outside()
    {
        var ui = new UiScene();
        var outside = new GameObject("manager").AddComponent<Counter>();
        var template = GameObject.CreateTemplate("popup");
        RectTransform.Of(template).SetStretch();
        var inner = template.AddComponent<Counter>();
        var okObject = new GameObject("ok", template.Transform);
        RectTransform.Of(okObject).SetCentered(Vector2.Zero, new(300, 200));
        okObject.AddComponent<Image>();
        var ok = okObject.AddComponent<Button>();
        // Passing methods of components makes the component itself the listener's target: one
        // inside the template, one outside it. The copy must swap the first for its own Counter
        // and keep the second.
        ok.OnClick.AddListener(inner.Hit);
        ok.OnClick.AddListener(outside.Hit);
        var amountObject = new GameObject("amount", template.Transform);
        RectTransform.Of(amountObject);
        var amount = amountObject.AddComponent<Slider>();
        amount.Max = 100;
        amount.OnValueChanged.AddListener(inner.Add);

        var copyObject = GameObject.Instantiate(template, ui.Canvas.Transform);
        var copy = copyObject.GetComponent<Counter>()!;
        var copyOk = copyObject.GetComponentInChildren<Button>()!;
        ui.Tap(UiScene.CenterOf(copyOk));

        Assert.Equal(1, copy.Hits);
        Assert.Equal(0, inner.Hits);
        Assert.Equal(1, outside.Hits);

        // Assigning the value raises the change event, so the copy's count goes from 1 to 1 + 5 =
        // 6.
        copyObject.GetComponentInChildren<Slider>()!.Value = 5;
        Assert.Equal(6, copy.Hits);
        Assert.Equal(0, inner.Hits);

        // Clearing the copy's list must leave the template's two listeners in place, which shows
        // that the lists are separate.
        copyOk.OnClick.RemoveAllListeners();
        Assert.Equal(2, ok.OnClick.ListenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiScene();
        var button = ui.AddButton("ok", Vector2.Zero, new(300, 200));
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("third"));
        // The buffer has to exist before the tap to catch the error logged during it.
        using var log = new LogBuffer();

        ui.Tap(UiScene.CenterOf(button));

        Assert.Equal(["first", "third"], calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_call_sees_the_listeners_as_they_were_and_calling_again_makes_nothing()
    {
        var e = new UiEvent();
        // Room for 8 entries is reserved up front, and Clear keeps it, so the list itself
        // allocates nothing in the measured call.
        var calls = new List<string>(8);
        void Late() => calls.Add("late");
        void First()
        {
            calls.Add("first");
            // Late joins while the call is running, so it must wait for the next Invoke.
            e.AddListener(Late);
        }

        e.AddListener(First);
        e.Invoke();
        Assert.Equal(["first"], calls);

        e.RemoveListener(First);
        e.Invoke();
        Assert.Equal(["first", "late"], calls);

        calls.Clear();
        // The Invoke before this already ran with the same single listener, so one-time setup
        // falls outside the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["late"], calls);
    }
}
