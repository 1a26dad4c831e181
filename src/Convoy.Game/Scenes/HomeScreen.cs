using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Content;
using Convoy.Engine.Rendering;
using Convoy.Engine.Storage;
using Convoy.Engine.UI;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>
/// The garage screen: the level label and car-progress bar at the top, the sound and vibration switches
/// at the top right, and along the bottom the add button with the waiting-cube count, GO and the
/// rainbow button with its stock. The middle stays free for the grid; nothing there catches fingers.
/// </summary>
internal static class HomeScreen
{
    /// <summary>
    /// These constants become the names of the button objects, so code that looks a button up by
    /// name should use them and not a copy of the text.
    /// </summary>
    public const string AddName = "Add";
    public const string RainbowName = "Rainbow";
    public const string RainbowAdName = "RainbowAd";
    public const string GoName = "GO";
    public const string SoundName = "Sound";
    public const string VibrateName = "Vibrate";
    public const string SettingsName = "Settings";

    /// <summary>
    /// Red tint that CountBadge lays over its rounded picture.
    /// </summary>
    private static readonly Color Badge = new(0.92f, 0.2f, 0.25f);

    /// <summary>Builds the canvas and wires it to the controllers.</summary>
    public static GameObject Build(UIManager ui, LevelManager level, SoundManager sound, GridManager grid, Tutorial tutorial, ResourceRegistry resources)
    {
        var canvas = GameObject.CreateTemplate("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        // The portrait layout fits whole on any shape; a landscape screen adds room at the sides, where the
        // corner buttons go, while the play controls keep to the middle over the grid.
        canvas.AddComponent<CanvasScaler>().Expand = true;
        var root = canvas.Transform;

        var home = Ui.Stretch(root, "Home");
        home.AddComponent<BannerSpace>();
        ui.Home = home;
        ui.lvlText = Ui.Label(home.Transform, "LevelLabel", "Lvl 1", Ui.TopCenter, new Vector2(0f, -40f), new Vector2(520f, 100f), 76f, translate: false);

        var soundOn = UiPictures.Speaker(on: true);
        var soundButton = Ui.Button(home.Transform, SoundName, soundOn, Ui.TopRight, new Vector2(-36f, -36f), new Vector2(120f, 120f), sound.SoundOnOff);
        sound.SoundImage = soundButton.GetComponent<Image>();
        sound.soundon = soundOn;
        sound.soundoff = UiPictures.Speaker(on: false);
        var vibrateOn = UiPictures.Phone(on: true);
        var vibrateButton = Ui.Button(home.Transform, VibrateName, vibrateOn, Ui.TopRight, new Vector2(-36f, -172f), new Vector2(120f, 120f), sound.VibrateOnOff);
        sound.VibrateImage = vibrateButton.GetComponent<Image>();
        sound.vibrateon = vibrateOn;
        sound.vibrateoff = UiPictures.Phone(on: false);

        // The publisher kit's settings panel (language, privacy, version); without the kit the button does nothing.
        Ui.Button(home.Transform, SettingsName, UiPictures.Gear(), RunScreens.TopLeft, new Vector2(36f, -36f), new Vector2(120f, 120f),
            KitLink.ShowSettings);

        BuildButtons(home.Transform, ui, level, grid);
        BuildCarBar(root, ui, resources);
        BuildNotices(root, ui);
        BuildTutorial(home.Transform, tutorial, level);

        return canvas;
    }

    private static void BuildButtons(Transform home, UIManager ui, LevelManager level, GridManager grid)
    {
        var add = Ui.Button(home, AddName, UiPictures.Panel("Ui/AddButton", 240, 200, new Color(0.35f, 0.7f, 1f), new Color(0.12f, 0.4f, 0.85f)), Ui.BottomCenter, new Vector2(-355f, 60f), new Vector2(240f, 200f), grid.BuyCube);
        level.Add = add;
        add.IsDefaultFocus = true;
        var addIcon = Ui.Node(add.Transform, "Icon", Ui.Center, new Vector2(0f, 22f), new Vector2(86f, 86f));
        Ui.Picture(addIcon, UiPictures.Plus());
        Ui.Label(add.Transform, "Caption", "ADD", Ui.BottomCenter, new Vector2(0f, 16f), new Vector2(220f, 56f), 44f);
        ui.AvailableCubeText = CountBadge(add.Transform, "CubeCount");

        var go = Ui.Button(home, GoName, UiPictures.Panel("Ui/GoButton", 380, 170, new Color(0.45f, 0.9f, 0.35f), new Color(0.15f, 0.62f, 0.18f), 40f), Ui.BottomCenter, new Vector2(0f, 72f), new Vector2(380f, 170f));
        level.GO = go;
        Ui.Label(go.Transform, "Caption", "GO", Ui.Center, new Vector2(0f, 6f), new Vector2(360f, 150f), 104f);

        level.RainbowAvailable = UiPictures.RainbowButton(available: true);
        level.RainbowUnAvailable = UiPictures.RainbowButton(available: false);
        var rainbow = Ui.Button(home, RainbowName, level.RainbowAvailable, Ui.BottomCenter, new Vector2(355f, 60f), new Vector2(220f, 220f), grid.BuyRain);
        level.RainbowBtn = rainbow;
        ui.AvailableRainbowText = CountBadge(rainbow.Transform, "RainbowCount");

        // Offered in place of the rainbow button once the stock is empty: one rainbow cube for a rewarded advertisement.
        var rainbowAd = Ui.Button(home, RainbowAdName, UiPictures.Panel("Ui/RainbowAdButton", 220, 220, new Color(0.85f, 0.5f, 1f), new Color(0.55f, 0.22f, 0.85f)), Ui.BottomCenter, new Vector2(355f, 60f), new Vector2(220f, 220f), grid.BuyRainbowWithAd);
        var adIcon = Ui.Node(rainbowAd.Transform, "Icon", Ui.Center, new Vector2(0f, 22f), new Vector2(110f, 110f));
        Ui.Picture(adIcon, level.RainbowAvailable);
        AdBadges.Place(rainbowAd.Transform, Ui.BottomCenter, new Vector2(0f, 10f), new Vector2(200f, 60f));
        level.RainbowBtnAd = rainbowAd;
        rainbowAd.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the text and not the badge, since the caller keeps it to write the number, which
    /// starts at 0. A radius of 42 on an 84 by 84 picture makes a full circle, and the positive
    /// offset lets it hang 24 over the button's top right corner.
    /// </summary>
    private static Text CountBadge(Transform button, string name)
    {
        var badge = Ui.Node(button, name + "Badge", Ui.TopRight, new Vector2(24f, 24f), new Vector2(84f, 84f));
        Ui.Picture(badge, UiPictures.Rounded("Ui/Badge", 84, 84, 42f), Badge);
        var text = Ui.Label(badge.Transform, name, "0", Ui.Center, Vector2.Zero, new Vector2(84f, 84f), 50f);
        return text;
    }

    /// <summary>
    /// The registry is needed only for the car pictures, so these have to be registered before the
    /// screen is built.
    /// </summary>
    private static void BuildCarBar(Transform root, UIManager ui, ResourceRegistry resources)
    {
        var bar = Ui.Node(root, "CarProgressionBar", Ui.TopCenter, new Vector2(0f, -148f), new Vector2(700f, 110f));
        ui.CarProgressionBar = bar;
        var picture = Ui.Node(bar.Transform, "CarPicture", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(180f, 90f));
        var image = Ui.Picture(picture, null);
        image.PreserveAspect = true;
        var render = picture.AddComponent<carRender>();
        render.Render = image;
        for (var level = 0; level < CarPictures.LevelCount; level++)
        {
            // A level whose picture cannot be loaded adds nothing, and later pictures move up one
            // place. The index in carrenders therefore equals the car level only while every
            // picture is present.
            if (resources.Load<Texture2D>(CarPictures.Name(level)) is { } texture)
            {
                render.carrenders.Add(texture);
            }
        }

        var rounded = UiPictures.Rounded("Ui/Bar", 480, 48, 24f);
        var back = Ui.Node(bar.Transform, "BarBack", new Vector2(1f, 0.5f), new Vector2(-20f, -14f), new Vector2(480f, 46f));
        Ui.Picture(back, rounded, new Color(0.1f, 0.12f, 0.2f, 0.85f));
        // The fill is 12 smaller than its back in both directions, which leaves an even border of
        // 6 around it.
        var fill = Ui.Node(back.Transform, "BarFill", Ui.Center, Vector2.Zero, new Vector2(468f, 34f));
        var fillImage = Ui.Picture(fill, rounded, new Color(1f, 0.78f, 0.15f));
        fillImage.FillMethod = FillMethod.Horizontal;
        // Starts empty; progress is shown by raising this from 0 to 1, which uncovers the bar
        // sideways without resizing it.
        fillImage.FillAmount = 0f;
        ui.UpgradeProgressionBar = fillImage;
        ui.UpgradeProgressionBarText = Ui.Label(bar.Transform, "CarLevel", "Car Lvl 1", new Vector2(1f, 0.5f), new Vector2(-20f, 34f), new Vector2(480f, 50f), 40f, alignment: TextAlignment.MiddleLeft, translate: false);
        // Occupies the same rectangle as the car level text but is aligned to the right, so both
        // fit on one line as long as they stay short. It is empty until it is given a text.
        ui.UpgradeProgressionBarTextMax = Ui.Label(bar.Transform, "CarLevelMax", "", new Vector2(1f, 0.5f), new Vector2(-20f, 34f), new Vector2(480f, 50f), 40f, new Color(1f, 0.85f, 0.2f), TextAlignment.MiddleRight);
    }

    private static void BuildNotices(Transform root, UIManager ui)
    {
        var full = Ui.Node(root, "GridFull", Ui.Center, new Vector2(0f, 120f), new Vector2(760f, 150f));
        Ui.Picture(full, UiPictures.Rounded("Ui/Notice", 190, 38, 18f), new Color(0.1f, 0.12f, 0.2f, 0.88f));
        Ui.Label(full.Transform, "Message", "The grid is full!", Ui.Center, Vector2.Zero, new Vector2(740f, 130f), 62f, new Color(1f, 0.85f, 0.3f));
        full.AddComponent<TimedHide>().Seconds = 1.6f;
        full.SetActive(false);
        ui.GridFull = full;

        // Modal: a cover over the whole screen keeps fingers off the garage while the hint is up.
        var info = Ui.Stretch(root, "RainbowInfo");
        Ui.Picture(info, null, new Color(0.02f, 0.03f, 0.08f, 0.45f), catchesFingers: true);
        var card = Ui.Node(info.Transform, "Card", Ui.Center, new Vector2(0f, 80f), new Vector2(880f, 620f));
        Ui.Picture(card, UiPictures.Panel("Ui/InfoPanel", 220, 155, new Color(0.3f, 0.24f, 0.5f), new Color(0.16f, 0.12f, 0.3f), 20f), catchesFingers: true);
        var cube = Ui.Node(card.Transform, "Cube", Ui.TopCenter, new Vector2(0f, -40f), new Vector2(170f, 170f));
        Ui.Picture(cube, UiPictures.RainbowButton(available: true));
        Ui.Label(card.Transform, "Title", "Rainbow Cube!", Ui.TopCenter, new Vector2(0f, -225f), new Vector2(820f, 90f), 66f, new Color(1f, 0.85f, 0.3f));
        Ui.Label(card.Transform, "Body", "It merges with any cube\nand raises it one level.", Ui.TopCenter, new Vector2(0f, -320f), new Vector2(820f, 140f), 46f);
        var ok = Ui.Button(card.Transform, "RainbowInfoOk", UiPictures.Panel("Ui/OkButton", 240, 110, new Color(0.45f, 0.9f, 0.35f), new Color(0.15f, 0.62f, 0.18f)), Ui.BottomCenter, new Vector2(0f, 36f), new Vector2(240f, 110f), () => info.SetActive(false));
        Ui.Label(ok.Transform, "Caption", "OK", Ui.Center, Vector2.Zero, new Vector2(220f, 100f), 60f);
        ok.IsDefaultFocus = true;
        ok.IsCancel = true;
        info.SetActive(false);
        ui.RainbowInfo = info;
    }

    private static void BuildTutorial(Transform home, Tutorial tutorial, LevelManager level)
    {
        var hand = UiPictures.Hand();

        // Next to the add button, so the fingertip rests on the button.
        var target = Ui.Node(home, "Pointer1Target", Ui.BottomCenter, new Vector2(-330f, -5f), new Vector2(130f, 160f));
        var pointer = Ui.Node(home, "Pointer1", Ui.BottomCenter, new Vector2(0f, 400f), new Vector2(130f, 160f));
        Ui.Picture(pointer, hand);

        // Under the car bar, over the car: clear of the slot labels (their accents stay in sight), of the
        // grid and of the corner buttons; a long translation takes two lines.
        var hint = Ui.Node(home, "Pointer2", Ui.TopCenter, new Vector2(0f, -272f), new Vector2(740f, 120f));
        Ui.Picture(hint, UiPictures.Rounded("Ui/Hint", 185, 30, 14f), new Color(0.1f, 0.12f, 0.2f, 0.92f));
        Ui.Label(hint.Transform, "Message", "Drag cubes onto the slots!", Ui.Center, Vector2.Zero, new Vector2(710f, 110f), 50f, new Color(0.6f, 1f, 0.6f));
        hint.AddComponent<TimedHide>().Seconds = 8f;
        hint.SetActive(false);

        var dragHand = Ui.Node(home, "DragHand", Ui.BottomCenter, new Vector2(0f, 400f), new Vector2(130f, 160f));
        Ui.Picture(dragHand, hand);
        dragHand.SetActive(false);
        tutorial.DragHand = dragHand;
        tutorial.Pointer1 = pointer;
        tutorial.Pointer2 = hint;
        tutorial.Pointer1Position.Add(target);
        tutorial.Add = level.Add;
        tutorial.Go = level.GO;

        // The hand belongs to the first level; later levels never count presses, so it would point for ever.
        pointer.SetActive(Prefs.GetInt(PrefKeys.Stage) <= 1);
    }
}
