/*
 * Builds the canvas screens shown during and around a run and hands them to UIManager through its
 * fields. Build calls one builder per screen; each makes its objects, wires its buttons and leaves
 * its root inactive, so nothing shows until other code activates it. Full screens share the same
 * frame: Backdrop, then Panel inside it, then Title on the panel; PauseScreen uses these helpers
 * too. Most buttons look up their manager when pressed, not when built, so the managers need not
 * exist yet while the screens are made.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The screens around the run, on the game's canvas: the in-run screen (collected cubes, give up), the
/// plain and the new-car level-clear screens with their counters and continue button, the pre-run offer
/// with its close button, and the new-car and top-car notices that only the scene may show.
/// </summary>
internal static class RunScreens
{
    public const string GiveUpName = "GiveUp";
    public const string ContinueName = "Continue";
    public const string DoubleRewardName = "DoubleReward";
    /// <summary>
    /// The boost names are used three ways: as the button's object name, as the start of its
    /// caption's name, and after "Ui/" as its texture name.
    /// </summary>
    public const string Boost2XName = "Boost2X";
    public const string Boost3XName = "Boost3X";
    public const string Boost5XName = "Boost5X";
    public const string Boost2CarsName = "Boost2Cars";
    public const string CloseOfferName = "CloseOffer";
    public const string OfferName = "UpgradesPopUp";
    public const string InGameName = "InGame";
    public const string LevelClearName = "LevelClear";
    public const string LevelClearWithNewcarName = "LevelClearWithNewcar";

    /// <summary>
    /// Anchors run from 0 to 1 with y upwards, so the offset of something anchored here goes right
    /// with positive x and down with negative y.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);

    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    private static readonly Color Gold = new(1f, 0.82f, 0.2f);
    /// <summary>
    /// The two greens are internal because the pause panel's resume button uses them as well.
    /// </summary>
    internal static readonly Color Green = new(0.45f, 0.9f, 0.35f);
    internal static readonly Color DarkGreen = new(0.15f, 0.62f, 0.18f);
    private static readonly Color Orange = new(1f, 0.62f, 0.2f);
    private static readonly Color DarkOrange = new(0.88f, 0.36f, 0.08f);

    /// <summary>
    /// UIManager must be given its references here because the screens start hidden. Call this once
    /// per UIManager: the offer is added to a list, so a second call would add a second offer,
    /// while the other fields would just be overwritten.
    /// </summary>
    public static void Build(Transform canvas, UIManager ui, ResourceRegistry resources)
    {
        InGame(canvas, ui, resources);
        ui.LevelClear = LevelClear(canvas, ui, resources);
        ui.LevelClearWithNewcar = LevelClearWithNewCar(canvas, ui, resources);
        ui.UpgradesPopUps.Add(Offer(canvas, ui));
        ui.newCarUnlock = NewCarUnlock(canvas, ui, resources);
        ui.carMaxLevel = TopCar(canvas);
    }

    private static void InGame(Transform canvas, UIManager ui, ResourceRegistry resources)
    {
        var inGame = Ui.Stretch(canvas, InGameName);
        // There is no dim cover on this screen, so the banner's space can be taken from the whole
        // of it; the panelled screens reserve it on an inner area instead.
        inGame.AddComponent<BannerSpace>();
        ui.inGame = inGame;

        var pill = Ui.Node(inGame.Transform, "CollectedPanel", Ui.TopCenter, new Vector2(0f, -40f), new Vector2(330f, 130f));
        Ui.Picture(pill, UiPictures.Rounded("Ui/CollectedPill", 165, 65, 32f), new Color(0.08f, 0.1f, 0.18f, 0.7f));
        var icon = Ui.Node(pill.Transform, "CubeIcon", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(100f, 100f));
        Ui.Picture(icon, Face(resources, CubeFaceTextures.DamageKind));
        // The count is moved 50 right of the pill's centre to make room for the icon, which takes
        // 20 to 120 from the left edge.
        ui.collectedCubesInGame = Ui.Label(pill.Transform, "CollectedCubes", "0", Ui.Center, new Vector2(50f, 0f), new Vector2(200f, 120f), 88f);

        // The run is given up from the top left, out of the way of the steering finger.
        // Out of the focus's way too: a stray Enter must not end the run (the pause panel gives up by key).
        Ui.Button(inGame.Transform, GiveUpName, RunPictures.GiveUp(), TopLeft, new Vector2(36f, -40f), new Vector2(120f, 120f), () => CarManager.instance?.SetCameraForAd()).Focusable = false;
        inGame.SetActive(false);
    }

    private static GameObject LevelClear(Transform canvas, UIManager ui, ResourceRegistry resources)
    {
        var screen = Backdrop(canvas, LevelClearName);
        var panel = Panel(screen.Transform, new Vector2(920f, 1240f));
        Title(panel.Transform, "LEVEL CLEAR!", new Color(0.35f, 0.75f, 1f), new Color(0.12f, 0.42f, 0.9f));
        Ui.Label(panel.Transform, "Won", "CUBES WON", Ui.TopCenter, new Vector2(0f, -210f), new Vector2(800f, 80f), 56f, Gold);
        // The counter rows are 140 high and stand 160 apart, at 330, 490, 650 and 810 below the
        // panel's top, which leaves gaps of 20.
        ui.GunCollected = CounterRow(panel.Transform, "FireRate", Face(resources, CubeFaceTextures.GunKind), new Vector2(0f, -330f));
        ui.DamageCollected = CounterRow(panel.Transform, "Damage", Face(resources, CubeFaceTextures.DamageKind), new Vector2(0f, -490f));
        ui.RangeCollected = CounterRow(panel.Transform, "Range", Face(resources, CubeFaceTextures.RangeKind), new Vector2(0f, -650f));

        // The game never writes this screen's rainbow count, so the screen does not show one.
        ui.RainbowCollected = CounterRow(panel.Transform, "Rainbow", UiPictures.RainbowButton(available: true), new Vector2(0f, -810f));
        // CounterRow returns the count label, whose parent is the whole row, so this hides the
        // icon and the "x" too. The field still holds a real label, so code that uses it meets no
        // null.
        ui.RainbowCollected.Transform.Parent!.GameObject.SetActive(false);
        DoubleRewardButton(panel.Transform);
        ContinueButton(panel.Transform);
        screen.SetActive(false);
        return screen;
    }

    private static GameObject LevelClearWithNewCar(Transform canvas, UIManager ui, ResourceRegistry resources)
    {
        var screen = Backdrop(canvas, LevelClearWithNewcarName);
        var panel = Panel(screen.Transform, new Vector2(960f, 1560f));
        Title(panel.Transform, "NEW CAR!", Gold, new Color(0.95f, 0.55f, 0.1f));

        var burst = Ui.Node(panel.Transform, "Burst", Ui.TopCenter, new Vector2(0f, -170f), new Vector2(440f, 440f));
        Ui.Picture(burst, RunPictures.Burst());
        var pictureObject = Ui.Node(panel.Transform, "NextCar", Ui.TopCenter, new Vector2(0f, -250f), new Vector2(420f, 280f));
        var picture = Ui.Picture(pictureObject, null);
        // The car pictures are fitted into the 420 by 280 box without being stretched out of
        // shape.
        picture.PreserveAspect = true;
        // The picture starts empty. NextCarPicture chooses it in OnEnable from the saved CarIndex
        // plus one, capped at Ending.LastCar, so it is chosen anew each time the screen is
        // activated. A saved index of 2 shows the picture at index 3.
        var next = pictureObject.AddComponent<NextCarPicture>();
        next.Render = picture;
        next.pictures = CarTextures(resources);

        Ui.Label(panel.Transform, "Won", "CUBES WON", Ui.TopCenter, new Vector2(0f, -630f), new Vector2(800f, 80f), 56f, Gold);
        // Two columns here: rows 380 wide, centred 210 either side of the middle, run from -400 to
        // -20 and from 20 to 400, so they stay 40 apart within the 960 wide panel.
        ui.GunCollectedIWithCar = CounterRow(panel.Transform, "FireRate", Face(resources, CubeFaceTextures.GunKind), new Vector2(-210f, -750f), 380f);
        ui.DamageCollectedWithCar = CounterRow(panel.Transform, "Damage", Face(resources, CubeFaceTextures.DamageKind), new Vector2(210f, -750f), 380f);
        ui.RangeCollectedWithCar = CounterRow(panel.Transform, "Range", Face(resources, CubeFaceTextures.RangeKind), new Vector2(-210f, -910f), 380f);
        ui.RainbowCollectedWithCar = CounterRow(panel.Transform, "Rainbow", UiPictures.RainbowButton(available: true), new Vector2(210f, -910f), 380f);
        DoubleRewardButton(panel.Transform);
        ContinueButton(panel.Transform);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The pre-run offer: four boosts, each for a rewarded advertisement, and the close button.</summary>
    private static GameObject Offer(Transform canvas, UIManager ui)
    {
        var screen = Backdrop(canvas, OfferName);
        var panel = Panel(screen.Transform, new Vector2(920f, 1240f));
        Title(panel.Transform, "BOOST!", new Color(0.85f, 0.5f, 1f), new Color(0.55f, 0.22f, 0.85f));
        Ui.Label(panel.Transform, "Hint", "Start the run stronger", Ui.TopCenter, new Vector2(0f, -190f), new Vector2(800f, 80f), 52f, Gold);
        (string Name, string Title, string Caption, Color Top, Color Bottom, Vector2 At, Action Buy)[] boosts =
        [
            (Boost2XName, "2X", "BULLETS", new Color(1f, 0.55f, 0.3f), new Color(0.9f, 0.25f, 0.15f), new Vector2(-210f, -300f), () => CarManager.instance?.Startwith2XBullets()),
            (Boost3XName, "3X", "BULLETS", new Color(1f, 0.4f, 0.6f), new Color(0.85f, 0.15f, 0.4f), new Vector2(210f, -300f), () => CarManager.instance?.Startwith3XBullets()),
            (Boost5XName, "5X", "BULLETS", new Color(0.75f, 0.45f, 1f), new Color(0.45f, 0.2f, 0.85f), new Vector2(-210f, -640f), () => CarManager.instance?.Startwith5XBullets()),
            (Boost2CarsName, "+1", "EXTRA CAR", new Color(0.35f, 0.75f, 1f), new Color(0.12f, 0.42f, 0.9f), new Vector2(210f, -640f), () => CarManager.instance?.Startwith2Cars()),
        ];
        // The boosts form a grid of two by two. A 2X button starts 300 below the panel's top and
        // ends at 570; its caption takes 575 to 635, just above the next row at 640. A taller
        // button or caption needs the second row moved down. Each Buy finds CarManager.instance at
        // the press and does nothing if there is none.
        foreach (var boost in boosts)
        {
            // The face is drawn at 200 by 150 and shown at 360 by 270, 1.8 times larger both ways,
            // so its lettering keeps its proportions.
            var button = Ui.Button(panel.Transform, boost.Name, RunPictures.Boost("Ui/" + boost.Name, boost.Title, boost.Top, boost.Bottom), Ui.TopCenter, boost.At, new Vector2(360f, 270f), boost.Buy);
            AdBadges.Place(button.Transform, Ui.Center, new Vector2(0f, -76f), new Vector2(210f, 64f));
            // The caption is a child of the panel, not of the button, so moving or hiding the
            // button alone leaves it behind.
            Ui.Label(panel.Transform, boost.Name + "Caption", boost.Caption, Ui.TopCenter, boost.At + new Vector2(0f, -275f), new Vector2(360f, 60f), 44f);
        }

        var close = Ui.Button(panel.Transform, CloseOfferName, UiPictures.Panel("Ui/CloseOffer", 420, 140, new Color(0.7f, 0.72f, 0.78f), new Color(0.42f, 0.45f, 0.52f)), Ui.BottomCenter, new Vector2(0f, 60f), new Vector2(420f, 140f), ui.popUpClose);
        // Focus starts on the refusal and back leads here as well, so a stray key closes the offer
        // instead of asking for an advertisement.
        close.IsDefaultFocus = true;
        close.IsCancel = true;
        Ui.Label(close.Transform, "Caption", "NO, THANKS", Ui.Center, new Vector2(0f, 4f), new Vector2(400f, 120f), 56f);
        screen.SetActive(false);
        return screen;
    }

    private static GameObject NewCarUnlock(Transform canvas, UIManager ui, ResourceRegistry resources)
    {
        var screen = Backdrop(canvas, "NewCarUnlock");
        var panel = Panel(screen.Transform, new Vector2(880f, 900f));
        Title(panel.Transform, "NEW CAR!", Gold, new Color(0.95f, 0.55f, 0.1f));
        var pictureObject = Ui.Node(panel.Transform, "Car", Ui.Center, new Vector2(0f, 40f), new Vector2(440f, 300f));
        var picture = Ui.Picture(pictureObject, null);
        picture.PreserveAspect = true;
        // The image is left empty here and passed to carRender with the same list of car pictures
        // that the new-car level-clear screen uses.
        var render = pictureObject.AddComponent<carRender>();
        render.Render = picture;
        render.carrenders = CarTextures(resources);
        var close = Ui.Button(panel.Transform, "NewCarUnlockClose", UiPictures.Panel("Ui/NewCarOk", 360, 140, Green, DarkGreen), Ui.BottomCenter, new Vector2(0f, 60f), new Vector2(360f, 140f), ui.newCarUnlockPopupClose);
        close.IsDefaultFocus = true;
        close.IsCancel = true;
        Ui.Label(close.Transform, "Caption", "GREAT!", Ui.Center, new Vector2(0f, 4f), new Vector2(340f, 120f), 62f);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// A bare notice: it has no dim cover and no button, so the player cannot close it and the code
    /// that shows it must also hide it.
    /// </summary>
    private static GameObject TopCar(Transform canvas)
    {
        var notice = Ui.Node(canvas, "CarMaxLevel", Ui.Center, new Vector2(0f, 200f), new Vector2(760f, 150f));
        Ui.Picture(notice, UiPictures.Rounded("Ui/TopCar", 190, 38, 18f), new Color(0.1f, 0.12f, 0.2f, 0.88f));
        Ui.Label(notice.Transform, "Message", "Top car reached!", Ui.Center, Vector2.Zero, new Vector2(740f, 130f), 62f, Gold);
        notice.SetActive(false);
        return notice;
    }

    /// <summary>A screen over everything: a dim cover that keeps fingers off the world beneath.</summary>
    internal static GameObject Backdrop(Transform canvas, string name)
    {
        var screen = Ui.Stretch(canvas, name);
        Ui.Picture(screen, null, Dim, catchesFingers: true);
        return screen;
    }

    /// <summary>The screen's panel, centred in what the banner leaves of the screen (the dim cover stays whole).</summary>
    internal static GameObject Panel(Transform screen, Vector2 size)
    {
        // Two layers are needed: the banner's space is taken from this inner area, while the cover
        // on the screen itself still reaches every edge.
        var area = Ui.Stretch(screen, "Area");
        area.AddComponent<BannerSpace>();
        var panel = Ui.Node(area.Transform, "Panel", Ui.Center, new Vector2(0f, 40f), size);
        // The panel picture has one name and one drawn size for every screen, whatever the size
        // asked for; only the node's size differs.
        Ui.Picture(panel, UiPictures.Panel("Ui/RunPanel", 230, 280, new Color(0.28f, 0.3f, 0.5f), new Color(0.14f, 0.15f, 0.3f), 22f));
        return panel;
    }

    /// <summary>
    /// The ribbon rises 60 above the panel and hangs 160 into it, so the panel's own content has to
    /// start lower than that; the highest piece at present starts at 170.
    /// </summary>
    internal static void Title(Transform panel, string text, Color top, Color bottom)
    {
        var ribbon = Ui.Node(panel, "Ribbon", Ui.TopCenter, new Vector2(0f, 60f), new Vector2(880f, 220f));
        // The texture's name comes from the title, so "LEVEL CLEAR!" gives
        // "Ui/RibbonLEVEL_CLEAR!". Both "NEW CAR!" screens arrive at the same name and pass the
        // same colours; titles with equal text should keep equal colours, since the name does not
        // tell them apart.
        Ui.Picture(ribbon, RunPictures.Ribbon("Ui/Ribbon" + text.Replace(' ', '_'), top, bottom));
        // The words sit 25 above the middle because the ribbon's face is drawn higher than its
        // folded tails.
        Ui.Label(ribbon.Transform, "Title", text, Ui.Center, new Vector2(0f, 25f), new Vector2(740f, 150f), 96f);
    }

    /// <summary>An icon and its count ("x 3"); the returned label is the count.</summary>
    private static Text CounterRow(Transform panel, string name, Texture2D? icon, Vector2 at, float width = 560f)
    {
        // Measured from the row's left edge, the icon takes 0 to 130, the "x" 150 to 210, and the
        // count all the rest: 350 in a row of 560, 170 in a row of 380. A row must therefore be
        // wider than 210.
        var row = Ui.Node(panel, name + "Row", Ui.TopCenter, at, new Vector2(width, 140f));
        var iconObject = Ui.Node(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(130f, 130f));
        Ui.Picture(iconObject, icon);
        Ui.Label(row.Transform, "Times", "x", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(60f, 120f), 64f, translate: false);
        // Left alignment keeps the first digit beside the "x" however many digits the count has.
        return Ui.Label(row.Transform, name + "Count", "0", new Vector2(0f, 0.5f), new Vector2(210f, 0f), new Vector2(width - 210f, 120f), 96f, alignment: TextAlignment.MiddleLeft);
    }

    /// <summary>Twice the run's cubes for a rewarded advertisement, above the continue button.</summary>
    private static void DoubleRewardButton(Transform panel)
    {
        // The continue button takes 60 to 220 above the panel's bottom, so starting at 250 leaves
        // a gap of 30 between the two.
        var button = Ui.Button(panel, DoubleRewardName, UiPictures.Panel("Ui/DoubleReward", 560, 170, Orange, DarkOrange, 36f), Ui.BottomCenter, new Vector2(0f, 250f), new Vector2(560f, 170f), () => AdsManager.instance?.Get2X());
        AdBadges.Place(button.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(190f, 60f));

        // The words take the rest of the face right of the badge (206 from the left edge), so neither covers the
        // other; one line high, so a longer translation shrinks rather than breaks.
        Ui.Label(button.Transform, "Caption", "x2 CUBES", Ui.Center, new Vector2(103f, 4f), new Vector2(322f, 110f), 72f);
    }

    /// <summary>On to the next level, through the pacing of full-screen advertisements.</summary>
    private static void ContinueButton(Transform panel)
    {
        // This button has the default focus but, unlike the close buttons of the offer and the
        // unlock notice, is not the cancel button, so back does not move on to the next level.
        var button = Ui.Button(panel, ContinueName, UiPictures.Panel("Ui/Continue", 460, 160, Green, DarkGreen, 36f), Ui.BottomCenter, new Vector2(0f, 60f), new Vector2(460f, 160f), Continue);
        button.IsDefaultFocus = true;
        Ui.Label(button.Transform, "Caption", "CONTINUE", Ui.Center, new Vector2(0f, 4f), new Vector2(440f, 140f), 72f);
    }

    private static void Continue()
    {
        // With an AdsManager present this method does not load the level itself: moving on is left
        // to ShowInterstitial. Only without one is LoadNextLevel called directly, and with no
        // LevelManager either, the press does nothing.
        if (AdsManager.instance is { } ads)
        {
            ads.ShowInterstitial();
        }
        else
        {
            LevelManager.instance?.LoadNextLevel();
        }
    }

    /// <summary>
    /// The name is checked before loading, so a face that is not registered gives null and its icon
    /// is built without a picture. Index 0 of the kind is the one shown.
    /// </summary>
    private static Texture2D? Face(ResourceRegistry resources, string kind) =>
        resources.Contains(CubeFaceTextures.Name(kind, 0)) ? resources.Load<Texture2D>(CubeFaceTextures.Name(kind, 0)) : null;

    /// <summary>
    /// The pictures are added in rising level order, and that order must stay: NextCarPicture uses
    /// a car index as the position in this list. A level whose load returns null adds no entry, so
    /// the list never holds a null, and NextCarPicture checks its index against the list's length.
    /// </summary>
    private static List<Texture2D> CarTextures(ResourceRegistry resources)
    {
        var list = new List<Texture2D>();
        for (var level = 0; level < CarPictures.LevelCount; level++)
        {
            if (resources.Load<Texture2D>(CarPictures.Name(level)) is { } texture)
            {
                list.Add(texture);
            }
        }

        return list;
    }
}
