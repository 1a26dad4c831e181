/*
 * Builds the settings screen in code as a tree of inactive and active objects, and hands each
 * control to the component that drives it. Build makes the canvas, puts SettingManager on its root
 * and fills that component's fields; ReportRow, Entry and DebugWindow do the same for the report
 * notice, the language entry and the testers' window. No listener is attached here, so the
 * controls do nothing until their components wire them. Shapes come from KitUi, glossy faces from
 * SettingsLook, and translated texts pass through Words. The panel and the debug window are both
 * switched off before Build returns.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Kit.I18n;

namespace Convoy.Kit;

/// <summary>
/// Builds the settings panel and its debug window under the kit's root: the objects scripts and players
/// tap are named <see cref="VersionName"/>, <see cref="LanguageName"/>, "Lang_" + code,
/// <see cref="PrivacyName"/>, <see cref="CloseName"/> and those of the debug window.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// These values become object names, and scripted play finds its targets by them.
    /// ButtonTableTests and the README's button table spell many of them out as plain text, so a
    /// changed value has to be changed there too.
    /// </summary>
    public const string ObjectName = "SettingManager";
    public const string ContentName = "SettingsPanel";
    public const string BackdropName = "SettingsBackdrop";
    public const string CloseName = "SettingsClose";
    public const string LanguageName = "Language";
    public const string LanguageListName = "LangSelector";
    public const string PrivacyName = "DisplayGDPR";
    public const string VersionName = "Version";
    public const string ReportProblemName = "ReportProblem";
    public const string ReportNoticeName = "ReportNotice";
    public const string DebugWindowName = "DebugWindow";
    public const string PasswordName = "DebugPassword";
    public const string PasswordOkName = "PwdOk";
    public const string PasswordCancelName = "PwdCancel";
    public const string DebugCloseName = "DebugClose";
    public const string MediationDebuggerName = "MediationDebugger";
    public const string ChooseSampleName = "ChooseAB";
    public const string SampleListName = "AbDropdown";
    public const string SampleOkName = "AbOk";
    public const string SampleCancelName = "AbCancel";
    public const string InputName = "DebugInput";
    public const string InputOkName = "InputOk";
    public const string InputCancelName = "InputCancel";

    /// <summary>Over the game's screens, under the advertisements' canvas.</summary>
    public const int SortOrder = 900;

    /// <summary>
    /// Green marks a harmless OK; Red marks the sample chooser's OK, which wipes the preference
    /// store and quits. Where SettingsLook.Dress follows, the colour passed to KitUi is overwritten
    /// with white, so Grey shows only on undressed buttons.
    /// </summary>
    private static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    private static readonly Color Grey = new(0.45f, 0.47f, 0.53f);
    private static readonly Color Red = new(0.85f, 0.25f, 0.25f);
    private static readonly Color Field = Color.White;

    /// <summary>
    /// Returns the manager with its content closed. A null root throws here; KitUi.CreateCanvas
    /// would otherwise take null to mean a canvas of its own, made as a template.
    /// </summary>
    public static SettingManager Build(Transform kitRoot)
    {
        ArgumentNullException.ThrowIfNull(kitRoot);
        var root = KitUi.CreateCanvas(ObjectName, SortOrder, kitRoot);
        var settings = root.AddComponent<SettingManager>();
        settings.canvasScaler = root.GetComponent<CanvasScaler>();

        // Matched by the screen's shape instead, worked out again at every size (SettingManager).
        settings.canvasScaler!.Expand = false;

        // Content holds what opens and closes as one panel. The manager, the report notice and the
        // debug window hang from the root instead, so switching content off does not switch them
        // off with it.
        var content = KitUi.Stretch(root.Transform, ContentName);
        settings.content = content;
        // Built before the card, so the card lies over it and a tap on the card does not reach the
        // closing button behind.
        var backdrop = KitUi.Stretch(content.Transform, BackdropName);
        KitUi.Fill(backdrop, KitUi.Backdrop);
        settings.bCloseBlackBG = backdrop.AddComponent<Button>();

        var card = KitUi.Node(content.Transform, "Card", KitUi.Center, new Vector2(0f, 40f), new Vector2(880f, 1040f));
        // Fill has to come before Dress: it adds the Image, and Dress does nothing on an object
        // without one.
        KitUi.Fill(card, KitUi.Card);
        SettingsLook.Dress(card, SettingsLook.Card());
        // The title keeps to the middle, clear of the close cross in the corner (290-400 right of centre),
        // so a long translation shrinks instead of running under it.
        Words(SettingsLook.Bright(KitUi.Label(card.Transform, "Title", "Settings", KitUi.Top, new Vector2(0f, -90f), new Vector2(540f, 120f), 80f)));
        settings.bClose = KitUi.Button(card.Transform, CloseName, "X", KitUi.TopRight, new Vector2(-40f, -40f), new Vector2(110f, 110f), Grey);
        SettingsLook.Dress(settings.bClose.GameObject, SettingsLook.Red());
        // KitUi.Button creates a single Text, the caption, so index 0 is the caption as long as it
        // is taken before other labels are added under the button. The "X" skips Words because it
        // is no translation key.
        SettingsLook.Bright(settings.bClose.GetComponentsInChildren<Text>()[0]);

        var row = KitUi.Node(card.Transform, "PanelButtons", KitUi.Top, new Vector2(0f, -300f), new Vector2(760f, 160f));
        settings.panelBts = row;
        var language = KitUi.Button(row.Transform, LanguageName, "Language", KitUi.Center, Vector2.Zero, new Vector2(760f, 150f), KitUi.Accent);
        SettingsLook.Dress(language.GameObject, SettingsLook.Blue());
        var caption = language.GetComponentsInChildren<Text>()[0];
        Words(SettingsLook.Bright(caption));

        // The word sits right of the flag (110-260 from the left edge), so a long one shrinks instead of running under it.
        var captionRect = caption.GetComponent<RectTransform>()!;
        // The caption starts centred and as wide as the button. Moved 130 right and cut to 460, it
        // spans 280 to 740 of the 760 units, which leaves 20 beside the flag and 20 at the right
        // edge.
        captionRect.AnchoredPosition = new Vector2(130f, 0f);
        captionRect.SizeDelta = new Vector2(460f, 150f);
        var flag = KitUi.Node(language.Transform, "Flag", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(150f, 100f));
        flag.AddComponent<Image>().PreserveAspect = true;
        settings.bLang = language;

        var privacy = KitUi.Button(card.Transform, PrivacyName, "Privacy", KitUi.Top, new Vector2(0f, -500f), new Vector2(760f, 150f), Grey);
        SettingsLook.Dress(privacy.GameObject, SettingsLook.Grey());
        Words(SettingsLook.Bright(privacy.GetComponentsInChildren<Text>()[0]));
        settings.bDataPrivacy = privacy;

        ReportRow(root, card);

        var version = KitUi.Node(card.Transform, VersionName, KitUi.Bottom, new Vector2(0f, 70f), new Vector2(760f, 90f));
        // Fully transparent, yet still an image that catches fingers, so the whole 760 by 90 strip
        // can be tapped and not only the drawn letters. Repeated taps here lead to the debug
        // window's password step.
        KitUi.Fill(version, new Color(0f, 0f, 0f, 0f));
        settings.bVersion = version.AddComponent<Button>();
        settings.tVersion = KitUi.Label(version.Transform, "VersionText", "v", KitUi.Center, Vector2.Zero, new Vector2(760f, 90f), 40f, SettingsLook.Faint);

        // The open list covers 240 to 1000 from the card's top, which is every row below the
        // title. It is added last to lie above them, and its image catches the taps that would
        // otherwise reach the buttons underneath.
        var list = KitUi.Node(card.Transform, LanguageListName, KitUi.Top, new Vector2(0f, -240f), new Vector2(800f, 760f));
        KitUi.Fill(list, Color.White);
        SettingsLook.Dress(list, SettingsLook.Well());
        settings.langsContent = list.GetComponent<RectTransform>();
        // The template is itself the first item of langSelectors, so code that walks the list
        // meets it too.
        settings.langSelectors.Add(Entry(list.Transform));
        list.SetActive(false);

        settings.debugWindow = DebugWindow(root.Transform);
        content.SetActive(false);
        return settings;
    }

    /// <summary>The "Report a problem" row under the privacy one, and its notice at the top of the screen, over any screen.</summary>
    private static void ReportRow(GameObject root, GameObject card)
    {
        // The component sits on the canvas root, which stays active, so closing the panel does not
        // switch the notice off along with the button that raised it.
        var reporter = root.AddComponent<ProblemReportNotice>();
        var button = KitUi.Button(card.Transform, ReportProblemName, "Report a problem", KitUi.Top, new Vector2(0f, -700f), new Vector2(760f, 150f), Grey);
        SettingsLook.Dress(button.GameObject, SettingsLook.Grey());
        Words(SettingsLook.Bright(button.GetComponentsInChildren<Text>()[0]));
        reporter.bReport = button;

        // At the top, between the garage's corner buttons and above the card, so it hides no control; fingers pass through it.
        var notice = KitUi.Node(root.Transform, ReportNoticeName, KitUi.Top, new Vector2(0f, -10f), new Vector2(720f, 160f));
        KitUi.Fill(notice, new Color(0.1f, 0.11f, 0.16f, 0.92f), catchesFingers: false);
        reporter.tNotice = KitUi.Label(notice.Transform, "NoticeText", "", KitUi.Center, Vector2.Zero, new Vector2(690f, 150f), 38f, Color.White);
        reporter.notice = notice;
    }

    /// <summary>The template entry of the language list; left as built (inactive) when English is not shipped.</summary>
    private static LangSelector Entry(Transform list)
    {
        var button = KitUi.Button(list, "LangTemplate", "", KitUi.Top, new Vector2(0f, -85f), new Vector2(760f, 140f), Color.White);
        var selector = button.GameObject.AddComponent<LangSelector>();
        selector.bLang = button;
        selector.face = button.GetComponent<Image>();
        // Both faces are kept on the selector so it can change between them when the choice
        // changes; Dress below starts it on the plain one, matching the hidden tick.
        selector.plainFace = SettingsLook.Entry();
        selector.chosenFace = SettingsLook.ChosenEntry();
        SettingsLook.Dress(button.GameObject, selector.plainFace);
        // Read before the "Chosen" label is added below, while the caption is still the only Text
        // under the button.
        selector.title = SettingsLook.Bright(button.GetComponentsInChildren<Text>()[0]);

        // Between the flag (110-250 from the left edge) and the tick at the right.
        var titleRect = selector.title.GetComponent<RectTransform>()!;
        // The title's centre moves to 380 + 80 = 460, so it spans 260 to 660. The flag ends at 250
        // and the tick fills 660 to 740, so a wider title would run into the tick.
        titleRect.AnchoredPosition = new Vector2(80f, 0f);
        titleRect.SizeDelta = new Vector2(400f, 140f);
        selector.mark = SettingsLook.Bright(KitUi.Label(button.Transform, "Chosen", "✓", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(80f, 100f), 72f));
        selector.mark.GameObject.SetActive(false);
        var icon = KitUi.Node(button.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(140f, 94f));
        selector.icon = icon.AddComponent<Image>();
        selector.icon.PreserveAspect = true;
        button.GameObject.SetActive(false);
        return selector;
    }

    /// <summary>
    /// Only builds and links the objects. SettingsDebugWindow.Init attaches the listeners and
    /// copies the button template, so it must run after the fields set here are filled; CreateCopy
    /// returns null without the template or its parent.
    /// </summary>
    private static SettingsDebugWindow DebugWindow(Transform root)
    {
        var window = KitUi.Stretch(root, DebugWindowName);
        // This backdrop catches fingers but has no Button, unlike the panel's own, so a tap beside
        // the card neither closes the window nor reaches the settings behind it.
        KitUi.Fill(window, KitUi.Backdrop);
        var debug = window.AddComponent<SettingsDebugWindow>();

        // The password step.
        var pwd = Panel(window.Transform, "PasswordPopup", new Vector2(860f, 560f));
        Words(KitUi.Label(pwd.Transform, "Title", "Password", KitUi.Top, new Vector2(0f, -80f), new Vector2(760f, 100f), 64f, KitUi.Ink, bold: true));
        debug.pwdInput = Input(pwd.Transform, PasswordName, new Vector2(0f, 20f), password: true);
        debug.bPwdCancel = Action(pwd.Transform, PasswordCancelName, "Cancel", new Vector2(-200f, 70f), Grey);
        debug.bPwdOk = Action(pwd.Transform, PasswordOkName, "OK", new Vector2(200f, 70f), Green);
        debug.pwdPopup = pwd;

        // The unlocked window.
        // Low enough for the panel's landscape scaling on a 21:9 screen, clear of the banner, with rows to spare.
        var cheats = Panel(window.Transform, "CheatsWindow", new Vector2(900f, 1100f));
        // Shown as written: of the debug window's texts only the password title and the Cancel and
        // OK captions go through Words.
        KitUi.Label(cheats.Transform, "Title", "Debug", KitUi.Top, new Vector2(0f, -80f), new Vector2(700f, 100f), 64f, KitUi.Ink, bold: true);
        debug.bClose = KitUi.Button(cheats.Transform, DebugCloseName, "X", KitUi.TopRight, new Vector2(-80f, -80f), new Vector2(110f, 110f), Grey);
        debug.bMediationDebugger = KitUi.Button(cheats.Transform, MediationDebuggerName, "Mediation Debugger", KitUi.Top, new Vector2(0f, -240f), new Vector2(780f, 120f), KitUi.Accent);
        debug.bChooseAB = KitUi.Button(cheats.Transform, ChooseSampleName, "Choose A/B Sample", KitUi.Top, new Vector2(0f, -390f), new Vector2(780f, 120f), KitUi.Accent);
        // Room for four custom buttons. CreateCopy puts copy n at -n × buttonRowHeight, so with
        // 130 the fourth (n = 3) spans 390 to 500 of the 500 units. The kit's own two take the
        // first places.
        var buttons = KitUi.Node(cheats.Transform, "CustomButtons", KitUi.Top, new Vector2(0f, -540f), new Vector2(780f, 500f));
        debug.cheatsContent = buttons.GetComponent<RectTransform>();
        // Copies keep this button's size, colour and x, while CreateCopy replaces the name,
        // caption and y. It stays inactive; CreateCopy activates each copy.
        var template = KitUi.Button(buttons.Transform, "DebugButtonTemplate", "", KitUi.Top, new Vector2(0f, -60f), new Vector2(780f, 110f), new Color(0.3f, 0.33f, 0.42f));
        template.GameObject.SetActive(false);
        debug.pfDebugButton = template;
        debug.cheatsWindow = cheats;

        // The sample chooser.
        var ab = Panel(window.Transform, "AbInputWindow", new Vector2(860f, 640f));
        KitUi.Label(ab.Transform, "Title", "A/B Sample", KitUi.Top, new Vector2(0f, -80f), new Vector2(760f, 100f), 64f, KitUi.Ink, bold: true);
        var dropdownObject = KitUi.Node(ab.Transform, SampleListName, KitUi.Center, new Vector2(0f, 40f), new Vector2(700f, 110f));
        KitUi.Fill(dropdownObject, Field);
        // Left without options here; InitSamples fills it with the control group first and then
        // the configured samples.
        debug.abDropdown = dropdownObject.AddComponent<Dropdown>();
        debug.bAbCancel = Action(ab.Transform, SampleCancelName, "Cancel", new Vector2(-200f, 70f), Grey);
        debug.bAbOk = Action(ab.Transform, SampleOkName, "OK", new Vector2(200f, 70f), Red);
        debug.abInputWindow = ab;

        // The input step of a custom button.
        var input = Panel(window.Transform, "CustomInputWindow", new Vector2(860f, 560f));
        KitUi.Label(input.Transform, "Title", "Value", KitUi.Top, new Vector2(0f, -80f), new Vector2(760f, 100f), 64f, KitUi.Ink, bold: true);
        // One input step serves all custom buttons: the button tapped last sets the action that OK
        // runs.
        debug.customInput = Input(input.Transform, InputName, new Vector2(0f, 20f), password: false);
        debug.bInputCancel = Action(input.Transform, InputCancelName, "Cancel", new Vector2(-200f, 70f), Grey);
        debug.bInputOk = Action(input.Transform, InputOkName, "OK", new Vector2(200f, 70f), Green);
        debug.customInputWindow = input;

        // The same state that Reset restores whenever the window is enabled, so the password step
        // comes first at each opening. The window itself goes inactive last.
        pwd.SetActive(true);
        cheats.SetActive(false);
        ab.SetActive(false);
        input.SetActive(false);
        window.SetActive(false);
        return debug;
    }

    /// <summary>A card a little above the centre, as the settings card stands, so the banner never covers its foot.</summary>
    private static GameObject Panel(Transform window, string name, Vector2 size)
    {
        var panel = KitUi.Node(window, name, KitUi.Center, new Vector2(0f, 40f), size);
        KitUi.Fill(panel, KitUi.Card);
        return panel;
    }

    /// <summary>
    /// Made to stand in pairs: at x = -200 and 200, two buttons 340 wide leave a gap of 60 between
    /// them. The caption doubles as a translation key.
    /// </summary>
    private static Button Action(Transform panel, string name, string caption, Vector2 at, Color face)
    {
        var button = KitUi.Button(panel, name, caption, KitUi.Bottom, at, new Vector2(340f, 120f), face);
        Words(button.GetComponentsInChildren<Text>()[0]);
        return button;
    }

    private static InputField Input(Transform panel, string name, Vector2 at, bool password)
    {
        var go = KitUi.Node(panel, name, KitUi.Center, at, new Vector2(700f, 110f));
        KitUi.Fill(go, Field);
        var field = go.AddComponent<InputField>();
        field.ContentType = password ? InputContentType.Password : InputContentType.Standard;
        var label = KitUi.Label(go.Transform, "Text", "", KitUi.Center, Vector2.Zero, new Vector2(660f, 100f), 52f, SettingsDebugWindow.TextBlack);
        label.Alignment = TextAlignment.MiddleLeft;
        // SettingsDebugWindow colours typed text through TextLabel, so without this link a refused
        // password or value would not turn red.
        field.TextLabel = label;
        return field;
    }

    /// <summary>A label whose text is a key of the translations.</summary>
    private static Text Words(Text label)
    {
        // KitUi.Label has already set the content, so the key is in place when the element is
        // added. Returning the label lets calls nest around Bright.
        label.GameObject.AddComponent<I18nElement>();
        return label;
    }
}
