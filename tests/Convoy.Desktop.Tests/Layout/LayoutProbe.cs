/*
 * Runs the game and its kit on a headless platform and turns the places of controls, texts, images
 * and world labels into a list of layout complaints. The constructor sizes the world, starts the
 * kit, then the game, and waits for the banner. Open brings up one screen, by scripted input or by
 * switching its panel on. Problems first gathers the reachable controls and drawn texts, then
 * compares them with one another, with the banner and, when no panel is open, with the garage or
 * the run. After Resize the caller has to run a frame before asking for Problems.
 */
using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Platform;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game;
using Convoy.Kit;

namespace Convoy.Desktop.Tests.Layout;

/// <summary>
/// The whole game and kit, headless at a chosen screen size, opened on one screen at a time, and what a
/// player would see wrong there: a control off the screen or under another one or over a grid cell, a
/// text that spills out of its box or is too small to read, the grid, the car or the road out of sight.
/// It walks whatever canvases are live, so screens added later are checked as well.
/// </summary>
internal sealed class LayoutProbe : IDisposable
{
    /// <summary>No text is drawn smaller than this, in pixels.</summary>
    public const float ReadablePixels = 10f;

    /// <summary>
    /// The layout tests loop over these names, and Open has a case for each; a name added here
    /// without a case there ends in an ArgumentException.
    /// </summary>
    public static readonly string[] Screens =
    [
        "garage", "hint", "run", "level clear", "new car", "boost offer", "settings", "language list",
        "full-screen ad", "rewarded ad", "rainbow hint", "consent dialog", "debug window", "debug tools",
        "grid full", "new car popup", "top car",
    ];

    /// <summary>
    /// Loaded at the first measurement and shared by all probes of the test run. A null result is
    /// kept as well, so without a font each use of Metrics throws.
    /// </summary>
    private static readonly Lazy<FontMetrics?> Fonts = new(FontMetrics.Load);
    private readonly HeadlessPlatform platform;
    private readonly QVManager kit;
    /// <summary>
    /// Holds the lines of its latest Layout call, so CheckText has to read them before it lays out
    /// another text.
    /// </summary>
    private readonly TextFit fit = new();

    public LayoutProbe(int width, int height)
    {
        platform = new HeadlessPlatform { SystemLanguage = "English" };
        Host = new GameHost(new WorldOptions { Seed = 1, Platform = platform });
        // The world is made current and given its size before the kit and the game start, so that
        // they start in this world and at this size.
        World.MakeCurrent();
        Resize(width, height);
        kit = KitBootstrap.Start(World, new KitOptions { ConfigJson = "{\"gameQvId\": \"layout-key\"}" });
        GameBootstrap.Start(World);

        // Until the banner has loaded and shows: the screens must keep clear of it.
        for (var frame = 0; frame < 600 && BannerPixels() <= 0f; frame++)
        {
            // One frame at a time, so the wait ends as soon as the banner has a height; after 600
            // frames it gives up and the assertion below fails.
            Host.RunFrames(1);
        }

        // Without a banner BannerPixels is 0 and the checks against it would pass without testing
        // anything, so the probe refuses to start.
        Assert.True(BannerPixels() > 0f, "the banner shows");
        Host.RunFrames(2);
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public static FontMetrics Metrics => Fonts.Value ?? throw new InvalidOperationException("no TrueType font on this machine");

    public void Dispose()
    {
        // The host goes first because its world was built on the platform.
        Host.Dispose();
        platform.Dispose();
    }

    public void Resize(int width, int height)
    {
        // Only stores the size. The screens follow in the frames run afterwards, so measuring
        // straight after this call would still see the old layout.
        World.ScreenWidth = width;
        World.ScreenHeight = height;
    }

    public void SetLanguage(string code)
    {
        kit.i18nManager!.SetLanguage(code);
        Host.RunFrames(2);
    }

    /// <summary>Opens <paramref name="screen"/> from the garage as a player would find it.</summary>
    public void Open(string screen)
    {
        var ui = UIManager.instance!;
        var sdk = kit.GetComponentInChildren<Convoy.Kit.Sdk.SimulatedMediation>(includeInactive: true)!;
        // Screens that a few taps lead to are opened through real input. Results, offers, popups
        // and ads are switched on directly, so the test need not play until the game would show
        // them; those that belong to a run still start one first.
        switch (screen)
        {
            case "garage":
                break;
            case "hint":
                Play("tap Add\ntap Add\ntap Add\nframes 30");
                Assert.True(ui.Home!.Transform.Find("Pointer2")!.GameObject.ActiveInHierarchy, "the drag hint shows after the third add");
                break;
            case "run":
                Play("tap Add\ndrag 11 0\ntap GO\nwait 3");
                break;
            case "level clear":
                Play("tap Add\ndrag 11 0\ntap GO\nwait 1");
                ui.LevelClear!.SetActive(true);
                break;
            case "new car":
                Play("tap Add\ndrag 11 0\ntap GO\nwait 1");
                ui.LevelClearWithNewcar!.SetActive(true);
                break;
            case "boost offer":
                Play("tap Add\ndrag 11 0\ntap GO\nwait 1");
                ui.UpgradesPopUps[0]!.SetActive(true);
                break;
            case "settings":
                Play("tap Settings");
                break;
            case "language list":
                Play("tap Settings\ntap Language");
                break;
            case "full-screen ad":
                sdk.interstitialCard!.SetActive(true);
                break;
            case "rewarded ad":
                sdk.rewardedCard!.SetActive(true);
                break;
            case "rainbow hint":
                ui.RainbowInfo!.SetActive(true);
                break;
            case "grid full":
                ui.GridFull!.SetActive(true);
                break;
            case "new car popup":
                Play("tap Add\ndrag 11 0\ntap GO\nwait 1");
                ui.newCarUnlock!.SetActive(true);
                break;
            case "top car":
                ui.carMaxLevel!.SetActive(true);
                break;
            case "consent dialog":
                sdk.consentDialog!.SetActive(true);
                break;
            case "debug window":
                Play("tap Settings\ntap Version\nframes 5\ntap Version");
                break;
            case "debug tools":
                // The word typed is the gameQvId that the constructor puts into the kit's
                // configuration, so the two have to be changed together.
                Play("tap Settings\ntap Version\nframes 5\ntap Version\ntap DebugPassword\ntype layout-key\ntap PwdOk");
                // If the window had not opened, Problems would go on to check the settings screen
                // under the name of the debug tools.
                Assert.True(GameObject.Find("CheatsWindow") is not null, "the debug tools are open");
                break;
            default:
                throw new ArgumentException(screen);
        }

        // A panel switched on above has not been through a frame yet; these two let it be laid out
        // before Problems reads its rectangles.
        Host.RunFrames(2);
    }

    private void Play(string script)
    {
        // A step that fails stops the test with the driver's message, so a half-opened screen is
        // not measured as if it were the right one.
        var played = new ScriptDriver(Host, InputScript.Parse(script, "layout")) { DragResolver = GameBootstrap.DragResolver(World) }.Run();
        Assert.True(played.IsOk, played.Message);
    }

    /// <summary>Everything wrong with what is on the screen now, one line each.</summary>
    public List<string> Problems(bool texts = true)
    {
        // Findings are added in the order of the passes. With texts false, drawnTexts stays empty,
        // so the passes over texts and badges find nothing, but the world labels of the garage are
        // still checked.
        var problems = new List<string>();
        var screen = new ScreenRect(0, 0, World.ScreenWidth, World.ScreenHeight);
        var reachable = new List<(string Name, Selectable Control, ScreenRect Rect)>();
        var drawnTexts = new List<(Text Text, ScreenRect Drawn)>();
        var modal = false;
        foreach (var canvas in World.Input.CanvasesInDrawOrder.ToList())
        {
            // The search below a root canvas already takes in the canvases nested in it. Visiting
            // those again would put a control into reachable twice, and it would then overlap
            // itself.
            if (!canvas.IsRoot)
            {
                continue;
            }

            foreach (var control in canvas.GetComponentsInChildren<Selectable>())
            {
                if (!control.IsActiveAndEnabled || control.RectTransform is not { } rt)
                {
                    continue;
                }

                var rect = rt.GetScreenRect();
                if (!Inside(rect, screen))
                {
                    problems.Add($"{control.GameObject.Name} {rect} is not wholly on the screen");
                }

                // A control that a finger reaches; a full-screen backdrop or card is the screen itself.
                var hit = World.Input.HitTestUi(rect.Center);
                // A control counts as reachable when the hit test at its centre gives that very
                // control. Only one that fills the screen in both directions, to within a pixel,
                // is left out: at 540 × 960 a backdrop of 540 × 960 is dropped, but a bar of 540 ×
                // 100 stays.
                if (hit is { } h && h.Selectable == control && !(rect.Width >= screen.Width - 1 && rect.Height >= screen.Height - 1))
                {
                    reachable.Add((control.GameObject.Name, control, rect));
                    // One reachable control outside the garage, the run screen, the progress bar
                    // and the banner means that a panel is open, which later skips the garage and
                    // run checks. A full-screen backdrop alone does not count, as it never gets
                    // here.
                    modal |= !IsHud(control.Transform);
                }
                else if (hit is { Selectable: { } other } && other != control && IsHud(control.Transform) && IsHud(other.Transform) && other.RectTransform is { } ort)
                {
                    // On the garage or the run screen another button has taken this one's centre (panels above them are meant to).
                    problems.Add($"{control.GameObject.Name} {rect} is covered by {other.GameObject.Name} {ort.GetScreenRect()}");
                }
            }

            if (texts)
            {
                foreach (var text in canvas.GetComponentsInChildren<Text>())
                {
                    // CheckText adds its own findings; the rectangle it returns is where the
                    // letters stand, not the label's box, and the later passes compare that.
                    if (CheckText(text, screen, problems) is { } drawn)
                    {
                        drawnTexts.Add((text, drawn));
                    }
                }
            }
        }

        // No card stands under the banner: its foot would be cut off.
        if (World.Find(Convoy.Kit.Sdk.SimulatedMediation.BannerName) is { } banner && banner.GetComponent<RectTransform>() is { } bannerRect)
        {
            var strip = bannerRect.GetScreenRect();
            foreach (var canvas in World.Input.CanvasesInDrawOrder.ToList())
            {
                // Only images that take touches count, and the banner's own are left out. One that
                // spans the screen's width, to within a pixel, is a backdrop and may run on behind
                // the banner: on a 540 px screen a card of 538 px is checked and one of 539 px is
                // not.
                foreach (var image in canvas.GetComponentsInChildren<Image>())
                {
                    if (image.IsActiveAndEnabled && image.RaycastTarget && image.RectTransform is { } rt && !IsWithin(image.Transform, banner.Transform)
                        && rt.GetScreenRect() is var card && card.Width < screen.Width - 1 && Overlap(card, strip))
                    {
                        problems.Add($"{image.GameObject.Name} {card} stands under the banner {strip}");
                    }
                }
            }
        }

        // A text in sight never runs under a control other than its own (a title under a close cross).
        foreach (var (text, drawn) in drawnTexts)
        {
            // A text is taken as hidden when the graphic hit at its centre is neither the text
            // itself nor one of its parents. A garage label behind an open panel is skipped this
            // way, while a caption on its own button goes on to the check.
            if (World.Input.HitTestUi(drawn.Center) is { Graphic: { } over } && !IsWithin(text.Transform, over.Transform))
            {
                continue;
            }

            foreach (var (name, control, rect) in reachable)
            {
                if (!IsWithin(text.Transform, control.Transform) && Overlap(drawn, rect))
                {
                    problems.Add($"\"{text.Content}\" ({text.GameObject.Name}) {drawn} runs under {name} {rect}");
                }
            }
        }

        // An advertisement badge stands beside its button's words, never over them.
        foreach (var canvas in World.Input.CanvasesInDrawOrder.ToList())
        {
            foreach (var image in canvas.GetComponentsInChildren<Image>())
            {
                if (image.GameObject.Name != Convoy.Game.Scenes.AdBadges.Name || !image.IsActiveAndEnabled || image.RectTransform is not { } rt || image.Transform.Parent is not { } button)
                {
                    continue;
                }

                var badge = rt.GetScreenRect();
                foreach (var (text, drawn) in drawnTexts)
                {
                    // The badge may have a word of its own, which naturally lies on it, so only
                    // the button's other texts are compared.
                    if (IsWithin(text.Transform, button) && !IsWithin(text.Transform, image.Transform) && Overlap(drawn, badge))
                    {
                        problems.Add($"the badge of {button.GameObject.Name} {badge} covers \"{text.Content}\" ({text.GameObject.Name}) {drawn}");
                    }
                }
            }
        }

        // Starting the inner loop at i + 1 compares each pair once and no control with itself.
        // Controls hidden behind a panel are not in the list, so they cannot clash with those in
        // front.
        for (var i = 0; i < reachable.Count; i++)
        {
            for (var j = i + 1; j < reachable.Count; j++)
            {
                if (Overlap(reachable[i].Rect, reachable[j].Rect))
                {
                    problems.Add($"{reachable[i].Name} {reachable[i].Rect} overlaps {reachable[j].Name} {reachable[j].Rect}");
                }
            }
        }

        // Over a panel the garage and the run are shielded on purpose; what they show is checked without one.
        var ui = UIManager.instance!;
        if (modal)
        {
            return problems;
        }

        if (ui.Home is { ActiveInHierarchy: true } && Camera.Main is { } camera)
        {
            CheckGarage(camera, screen, reachable.Select(r => (r.Name, r.Rect)).ToList(), problems);
        }

        if (ui.inGame is { ActiveInHierarchy: true } && Camera.Main is { } runCamera)
        {
            CheckRun(runCamera, screen, reachable.Select(r => (r.Name, r.Rect)).ToList(), problems);
        }

        return problems;
    }

    /// <summary>Checks one label; returns where its text is drawn, or null when nothing is.</summary>
    private ScreenRect? CheckText(Text text, ScreenRect screen, List<string> problems)
    {
        // An inactive, empty or fully transparent label draws nothing and so cannot be wrong; null
        // keeps it out of the later passes too.
        if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Content) || text.Color.A <= 0f || text.RectTransform is not { } rt)
        {
            return null;
        }

        var rect = rt.GetScreenRect();
        var name = $"\"{text.Content.Replace("\n", " ")}\" ({text.GameObject.Name})";
        if (!Inside(rect, screen))
        {
            problems.Add($"{name} {rect} is not wholly on the screen");
        }

        // The font size is in canvas units and the rectangles are in pixels: size 40 on a canvas
        // scaled by 0.5 is laid out from 20 px.
        var size = text.FontSize * (text.Canvas?.ScaleFactor ?? 1f);
        // Returns the size the text ends up with and leaves its lines in fit.Lines. The callback
        // measures with the label's own weight, since bold and regular have different advances.
        var fitted = fit.Layout(text.Content, rect.Width, rect.Height, size, (t, s) => Metrics.Width(t, s, text.Bold));
        var widest = fit.Lines.Max(l => l.Width);
        // Two per cent is allowed for rounding: in a box 200 px wide a line of 204 px passes and
        // one of 205 px is reported. The size is judged only for a text that fits, so a label gets
        // one of the two complaints, not both.
        if (widest > rect.Width * 1.02f || fit.BlockHeight(fitted) > rect.Height * 1.02f)
        {
            problems.Add($"{name} does not fit its box {rect.Width:0} × {rect.Height:0} px ({widest:0} × {fit.BlockHeight(fitted):0} at {fitted:0.#} px)");
        }
        else if (fitted < ReadablePixels)
        {
            problems.Add($"{name} is drawn at {fitted:0.#} px, below {ReadablePixels} px");
        }

        // The block as the renderer places it by the alignment.
        var blockHeight = fit.BlockHeight(fitted);
        // The alignment is read as a number from 0 to 8, row by row from the top left. Value 5
        // gives column 2 and row 1, so the block is flush right and centred vertically: in a box
        // from x 100 to 300 a block 60 px wide starts at 240.
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column == 0 ? rect.X : column == 1 ? rect.X + ((rect.Width - widest) * 0.5f) : rect.Right - widest;
        var y = row == 0 ? rect.Y : row == 1 ? rect.Y + ((rect.Height - blockHeight) * 0.5f) : rect.Bottom - blockHeight;
        // One rectangle for the whole block, as wide as its widest line, so a short line counts as
        // reaching just as far.
        return new ScreenRect(x, y, widest, blockHeight);
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        // The climb starts at t itself, so a transform is within itself. The callers rely on this
        // when the hit graphic or the control carries the text directly.
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void CheckGarage(Camera camera, ScreenRect screen, List<(string Name, ScreenRect Rect)> controls, List<string> problems)
    {
        var grid = GridManager.instance!;
        // Screen y grows downwards and the banner takes the foot, so only the height shrinks: 960
        // px with a banner of 100 px leaves the top 860.
        var visible = new ScreenRect(0, 0, screen.Width, screen.Height - BannerPixels());
        for (var cell = 0; cell < grid.gridBlocks.Length; cell++)
        {
            // Turns the running number into row and column: with 4 columns, cell 11 is row 2,
            // column 3. Cells that are missing or switched off are passed over.
            var block = grid.gridBlocks[cell / grid.cols, cell % grid.cols];
            if (block is not { ActiveInHierarchy: true })
            {
                continue;
            }

            // The block's base up to the top of a cube resting on it.
            var rect = Project(camera, block.Transform.Position + new Vector3(0f, -0.75f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
            // The always-blocked cell's crate stands at the frame's edge by design; it only has to be seen.
            if (cell == GridManager.BlockedCell ? !visible.Contains(rect.Center) : !Inside(rect, visible))
            {
                problems.Add($"grid cell {cell} {rect} is not wholly in sight");
            }

            // Only the controls a finger reaches: a panel's backdrop shields the grid on purpose.
            foreach (var (name, control) in controls)
            {
                if (Overlap(rect, control))
                {
                    problems.Add($"{name} {control} covers grid cell {cell} {rect}");
                }
            }
        }

        // A garage without a car is no problem here, whereas CheckRun reports a missing one.
        if (CarManager.instance?.Players[0] is { } car)
        {
            // A box 2 wide, 1.2 high and 3 long stands for the car. Raising its centre by 0.6,
            // half the height, puts its underside at the car's position. CheckRun uses the same
            // box.
            var rect = Project(camera, car.Transform.Position + new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 3f));
            if (!Inside(rect, visible))
            {
                problems.Add($"the car {rect} is not wholly in sight");
            }
        }

        CheckWorldLabels(camera, screen, problems);
    }

    private void CheckRun(Camera camera, ScreenRect screen, List<(string Name, ScreenRect Rect)> controls, List<string> problems)
    {
        if (CarManager.instance?.Players[0] is not { } car)
        {
            // Everything below is measured from the car, so without one there is nothing more to
            // check.
            problems.Add("no car in the run");
            return;
        }

        var visible = new ScreenRect(0, 0, screen.Width, screen.Height - BannerPixels());
        var body = Project(camera, car.Transform.Position + new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 3f));
        if (!Inside(body, visible))
        {
            problems.Add($"the car {body} is not wholly in sight above the banner");
        }

        foreach (var (name, control) in controls)
        {
            if (Overlap(body, control))
            {
                problems.Add($"{name} {control} covers the car {body}");
            }
        }

        // Two points straight ahead along Z, one near and one far, stand for the road, so a camera
        // that shows only the ground around the car is caught.
        foreach (var ahead in (float[])[10f, 25f])
        {
            var point = camera.WorldToScreenPoint(car.Transform.Position + new Vector3(0f, 0f, ahead), World.ScreenWidth, World.ScreenHeight);
            // The depth has to be positive because a point behind the camera can also project to
            // coordinates within the screen.
            if (!(point.Z > 0f && visible.Contains(new Vector2(point.X, point.Y))))
            {
                problems.Add($"the road {ahead} ahead of the car is out of sight");
            }
        }
    }

    /// <summary>The garage's names (slots, delete zone): readable, within their width, apart, and under no control or hint.</summary>
    private void CheckWorldLabels(Camera camera, ScreenRect screen, List<string> problems)
    {
        // Images that could hide a name. Those with an alpha of 0.3 or less are let through, since
        // a label still reads under them, and so are those as wide as the screen.
        var covers = new List<(string Name, ScreenRect Rect)>();
        foreach (var canvas in World.Input.CanvasesInDrawOrder.ToList())
        {
            foreach (var image in canvas.GetComponentsInChildren<Image>())
            {
                // Pictures that stand over the scene (buttons, hints, the banner), not a full-screen cover.
                if (image.IsActiveAndEnabled && image.Color.A > 0.3f && image.RectTransform is { } rt && rt.GetScreenRect() is var r && r.Width < screen.Width - 1)
                {
                    covers.Add((image.GameObject.Name, r));
                }
            }
        }

        var boxes = new List<(string Text, ScreenRect Box)>();
        var tanHalf = camera.TanHalfFieldOfView(World.ScreenWidth, World.ScreenHeight);
        foreach (var label in World.Renderers.Labels.Items.ToArray())
        {
            if (!label.Steady || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var at = camera.WorldToScreenPoint(label.WorldPosition, World.ScreenWidth, World.ScreenHeight);
            // At depth Z the view is 2 · Z · tanHalf units high and fills the screen height. With
            // a font size of 0.5, Z 10, tanHalf 0.5 and 1000 px, 10 units fill the screen and the
            // capitals are 50 px high; dividing by the cap ratio turns that into a font size.
            var size = label.FontSize / (at.Z * tanHalf) * 0.5f * World.ScreenHeight / LabelPlan.CapRatio;
            // The width at the unfitted size goes in, and the size may come back smaller to keep
            // within MaxWidth, so the width is measured again on the next line.
            size = LabelPlan.FitWidth(size, Metrics.Width(label.Text, size), label.FontSize, label.MaxWidth);
            var width = Metrics.Width(label.Text, size);

            // Accents stand above the capitals: the box reaches a fifth of the size over the line.
            var box = new ScreenRect(at.X - (width * 0.5f), at.Y - (size * 0.7f), width, size * 1.2f);
            if (size < ReadablePixels)
            {
                problems.Add($"world label \"{label.Text}\" is drawn at {size:0.#} px, below {ReadablePixels} px");
            }

            if (!Inside(box, screen))
            {
                problems.Add($"world label \"{label.Text}\" {box} is not wholly on the screen");
            }

            foreach (var (name, rect) in covers)
            {
                if (Overlap(box, rect))
                {
                    problems.Add($"{name} {rect} covers world label \"{label.Text}\" {box}");
                }
            }

            boxes.Add((label.Text, box));
        }

        // Runs after all boxes are known, comparing each pair once.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                if (Overlap(boxes[i].Box, boxes[j].Box))
                {
                    problems.Add($"world labels \"{boxes[i].Text}\" and \"{boxes[j].Text}\" run together");
                }
            }
        }
    }

    /// <summary>Part of what stands over the garage or the run: their screens, the banner.</summary>
    private static bool IsHud(Transform t)
    {
        var ui = UIManager.instance!;
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject == ui.Home || at.GameObject == ui.inGame || at.GameObject == ui.CarProgressionBar || at.GameObject.Name == Convoy.Kit.Sdk.SimulatedMediation.BannerName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Asked afresh on each call, so it follows a resize. Without a banner service it gives 0,
    /// which the constructor's wait takes as not shown yet.
    /// </summary>
    private float BannerPixels() => World.Services.Get<Convoy.Contracts.IBannerArea>()?.HeightPixels ?? 0f;

    /// <summary>
    /// Gives the smallest upright rectangle around the eight projected corners of a box. The three
    /// bits of k choose the side on each axis: k = 5 has bits 1 and 4 set, so it is the corner at
    /// +x, -y, +z.
    /// </summary>
    private ScreenRect Project(Camera camera, Vector3 centre, Vector3 size)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var corner = centre + (new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * size);
            var p = camera.WorldToScreenPoint(corner, World.ScreenWidth, World.ScreenHeight);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Half a pixel is forgiven on each side for rounding: a left edge at -0.5 is inside, one at
    /// -0.6 is not.
    /// </summary>
    private static bool Inside(ScreenRect rect, ScreenRect area) =>
        rect.Left >= area.Left - 0.5f && rect.Top >= area.Top - 0.5f && rect.Right <= area.Right + 0.5f && rect.Bottom <= area.Bottom + 0.5f;

    /// <summary>
    /// The shared part has to exceed half a pixel in both directions, so neighbours that merely
    /// touch, one ending at x 100 and the next starting there, do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top) > 0.5f;
}
