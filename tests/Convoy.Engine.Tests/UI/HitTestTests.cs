/*
 * Checks which element a screen point reaches, mostly by calling HitTestUi directly, which needs
 * no frame step. A hit carries the Graphic that was struck and, where there is one, the Selectable
 * it belongs to. The tests stack overlapping elements and then change draw order, activity or
 * raycast flags one at a time to see the hit move to another element or vanish.
 */
using System.Numerics;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Size = new(300, 300);

    [Fact]
    public void What_draws_later_is_hit_first_children_over_parents_later_siblings_and_higher_canvases_on_top()
    {
        var ui = new UiScene();
        var panel = ui.Add<Image>("panel", Vector2.Zero, new(800, 800));
        // On screen, back spans x 390 to 690 and front x 490 to 790. The centre at 540 lies in
        // both, while 120 further left, at 420, only back remains.
        var back = ui.AddButton("back", Vector2.Zero, Size, panel.Transform);
        var front = ui.AddButton("front", new(100, 0), Size, panel.Transform);
        var centre = UiScene.CenterOf(panel);

        Assert.Same(front, ui.Input.HitTestUi(centre)?.Selectable);
        Assert.Same(back, ui.Input.HitTestUi(centre - new Vector2(120, 0))?.Selectable);
        // y 1260 is below the buttons, which end at 1110, yet inside the panel, which ends at
        // 1360. A plain Image is hit as a graphic but has no selectable.
        Assert.Same(panel, ui.Input.HitTestUi(centre + new Vector2(0, 300))?.Graphic);
        Assert.Null(ui.Input.HitTestUi(centre + new Vector2(0, 300))?.Selectable);
        Assert.Null(ui.Input.HitTestUi(new Vector2(5, 5)));

        // A canvas made later but sorted lower stays underneath; raising it puts it on top.
        var overlay = ui.AddCanvas("overlay", -1);
        var popup = ui.AddButton("popup", Vector2.Zero, Size, overlay.Transform);
        Assert.Same(front, ui.Input.HitTestUi(centre)?.Selectable);
        overlay.SortOrder = 5;
        Assert.Same(popup, ui.Input.HitTestUi(centre)?.Selectable);
        Assert.Equal([ui.Canvas, overlay], ui.Input.CanvasesInDrawOrder);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_non_targets_let_fingers_through()
    {
        var ui = new UiScene();
        var under = ui.AddButton("under", Vector2.Zero, Size);
        var panel = new GameObject("panel", ui.Canvas.Transform);
        RectTransform.Of(panel).SetStretch();
        var over = ui.AddButton("over", Vector2.Zero, Size, panel.Transform);
        // Added last and covering the same area, so it would take the hit if a Text were a raycast
        // target by default.
        var label = ui.Add<Text>("label", Vector2.Zero, Size);
        var centre = UiScene.CenterOf(under);
        Assert.Same(over, ui.Input.HitTestUi(centre)?.Selectable);
        Assert.False(label.RaycastTarget);

        panel.SetActive(false);
        Assert.Same(under, ui.Input.HitTestUi(centre)?.Selectable);

        // A button is reached through its Image, so clearing the flag on the Image hides the whole
        // button from fingers. With the other button inactive, nothing is left to hit.
        under.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Null(ui.Input.HitTestUi(centre));

        under.GetComponent<Image>()!.RaycastTarget = true;
        under.GetComponent<Image>()!.Enabled = false;
        Assert.Null(ui.Input.HitTestUi(centre));

        under.GetComponent<Image>()!.Enabled = true;
        ui.Canvas.Enabled = false;
        Assert.Null(ui.Input.HitTestUi(centre));
    }

    [Fact]
    public void A_deactivated_panel_s_buttons_cannot_be_pressed()
    {
        var ui = new UiScene();
        var panel = new GameObject("panel", ui.Canvas.Transform);
        RectTransform.Of(panel).SetStretch();
        var button = ui.AddButton("ok", Vector2.Zero, Size, panel.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = UiScene.CenterOf(button);

        panel.SetActive(false);
        ui.Tap(centre);
        Assert.Equal(0, clicks);

        // Reactivating the parent is enough: the button keeps its listener and clicks again.
        panel.SetActive(true);
        ui.Tap(centre);
        Assert.Equal(1, clicks);
    }
}
