using System.Globalization;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Kit;

/// <summary>
/// The testers' window inside the settings panel, behind the game key as password: the mediation
/// debugger, the A/B sample chooser (which wipes the preference store and quits) and custom buttons,
/// two of them the kit's own. The typed password is never logged.
/// </summary>
public sealed class SettingsDebugWindow : Behaviour
{
    public const string InterstitialDelayTitle = "Change Interstitial Delay";
    public const string TimescaleTitle = "Change Timescale";

    public static readonly Color TextBlack = new(0f, 0f, 0f, 1f);
    public static readonly Color TextRed = new(1f, 0f, 0f, 1f);

    public GameObject? pwdPopup;
    public InputField? pwdInput;
    public Button? bPwdCancel;
    public Button? bPwdOk;
    public GameObject? cheatsWindow;
    public Button? bClose;
    public Button? pfDebugButton;
    public RectTransform? cheatsContent;
    public Button? bMediationDebugger;
    public Button? bChooseAB;
    public GameObject? abInputWindow;
    public Dropdown? abDropdown;
    public Button? bAbCancel;
    public Button? bAbOk;
    public GameObject? customInputWindow;
    public InputField? customInput;
    public Button? bInputCancel;
    public Button? bInputOk;
    /// <summary>
    /// Callback of the input button tapped last; it outlives the closing of the input panel and is
    /// replaced by the next such tap.
    /// </summary>
    public Action<string>? _currentInputAction;

    /// <summary>Height of one custom button in the list, in reference units.</summary>
    public float buttonRowHeight = 130f;

    /// <summary>
    /// Copies in creation order; the count decides the row of the next copy, so each new one has to
    /// be added here.
    /// </summary>
    private readonly List<Button> customButtons = [];

    public IReadOnlyList<Button> CustomButtons => customButtons;

    /// <summary>
    /// SettingManager only activates the object on a double tap; this hook is what locks the window
    /// again.
    /// </summary>
    protected override void OnEnable() => Reset();

    // However the window goes away (its buttons, Escape, the panel closing), the next opening asks for the password again.
    protected override void OnDisable()
    {
        if (pwdInput is not null)
        {
            pwdInput.Text = "";
        }
    }

    /// <summary>Every opening starts at the password step.</summary>
    public void Reset()
    {
        pwdPopup?.SetActive(true);
        cheatsWindow?.SetActive(false);
        abInputWindow?.SetActive(false);
        customInputWindow?.SetActive(false);
    }

    public void Init()
    {
        bClose?.OnClick.AddListener(Close);
        bPwdCancel?.OnClick.AddListener(Close);
        if (pwdInput is not null)
        {
            pwdInput.OnValueChanged.AddListener(_ => SetColor(pwdInput, TextBlack));
            pwdInput.OnSubmit.AddListener(_ => bPwdOk?.OnClick.Invoke());
            pwdInput.OnCancel.AddListener(_ => bPwdCancel?.OnClick.Invoke());
        }

        bPwdOk?.OnClick.AddListener(CheckPassword);
        bMediationDebugger?.OnClick.AddListener(() => BaseManager.QVMANAGER?.adsManager?.ShowMediationDebugger());
        InitSamples();

        bInputCancel?.OnClick.AddListener(() => customInputWindow?.SetActive(false));
        bInputOk?.OnClick.AddListener(ApplyInput);
        if (customInput is not null)
        {
            customInput.OnValueChanged.AddListener(_ => SetColor(customInput, TextBlack));
            customInput.OnSubmit.AddListener(_ => bInputOk?.OnClick.Invoke());
            customInput.OnCancel.AddListener(_ => bInputCancel?.OnClick.Invoke());
        }

        CreateButton(InterstitialDelayTitle, text =>
        {
            if (BaseManager.QVMANAGER?.adsManager is { } ads)
            {
                ads.delayInterstitialOverride = ParseNumber(text);
            }
        });
        CreateButton(TimescaleTitle, text => World.Current.TimeScale.Set(ParseScale(text)));
    }

    /// <summary>The typed password equals the configuration's game key exactly.</summary>
    public bool IsPasswordValid()
    {
        // With no kit or an empty key no password is accepted, not even an empty field. The
        // ordinal comparison makes case and surrounding spaces count.
        var key = BaseManager.QVMANAGER?.qvConfig.gameQvId ?? "";
        return key.Length > 0 && pwdInput is not null && string.Equals(pwdInput.Text, key, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives null when the kit, its settings manager, the window, the template or the list is
    /// missing. Rows follow creation order, so a button added before Init lands above the built-in
    /// ones.
    /// </summary>
    public static Button? AddInputCustomDebug(string buttonTitle, Action<string> onValidate) =>
        Window()?.CreateButton(buttonTitle, onValidate);

    public static Button? AddDirectCustomDebug(string buttonTitle, Action? onClick) =>
        Window()?.CreateDirectButton(buttonTitle, onClick);

    /// <summary>
    /// A typed number: invariant ("0.5") or with a decimal comma ("0,5"), as a French or German player
    /// types it. Anything else, or a value that is not finite, is a <see cref="FormatException"/>.
    /// </summary>
    public static float ParseNumber(string text)
    {
        var s = (text ?? "").Trim();
        // NumberStyles.Float allows no thousands separator, so "0,5" fails here and reaches the
        // comma branch instead of being read as 5. The finite check refuses "NaN" and "Infinity".
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
        {
            return v;
        }

        // One comma and no point: "0,5" becomes "0.5", and "1,000" is read as 1. "1,2,3" and
        // "1,234.5" are refused as ambiguous.
        if (s.Count(c => c == ',') == 1 && !s.Contains('.', StringComparison.Ordinal)
            && float.TryParse(s.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v))
        {
            return v;
        }

        throw new FormatException("not a number");
    }

    /// <summary>A time scale above 0: 0 or less would stop the game for good (a <see cref="FormatException"/>, as for a non-number).</summary>
    public static float ParseScale(string text)
    {
        var scale = ParseNumber(text);
        return scale > 0f ? scale : throw new FormatException("not above 0");
    }

    /// <summary>
    /// The tap only opens the input step; onValidate runs later, from ApplyInput, with the raw
    /// text.
    /// </summary>
    public Button? CreateButton(string buttonTitle, Action<string> onValidate)
    {
        var button = CreateCopy(buttonTitle);
        button?.OnClick.AddListener(() =>
        {
            customInputWindow?.SetActive(true);
            if (customInput is not null)
            {
                customInput.Text = "";
                // The label may still be red from a refused value of an earlier button.
                SetColor(customInput, TextBlack);
            }

            _currentInputAction = onValidate;
        });
        return button;
    }

    /// <summary>
    /// Runs onClick on the tap itself, without the input step; a null onClick gives a button that
    /// does nothing.
    /// </summary>
    public Button? CreateDirectButton(string buttonTitle, Action? onClick)
    {
        var button = CreateCopy(buttonTitle);
        button?.OnClick.AddListener(() => onClick?.Invoke());
        return button;
    }

    private static SettingsDebugWindow? Window() => BaseManager.QVMANAGER?.settingManager?.debugWindow;

    private void Close() => GameObject.SetActive(false);

    private void CheckPassword()
    {
        if (IsPasswordValid())
        {
            pwdPopup?.SetActive(false);
            cheatsWindow?.SetActive(true);
        }
        else if (pwdInput is not null)
        {
            // The popup stays open, and the red lasts until the text changes.
            SetColor(pwdInput, TextRed);
        }
    }

    private void InitSamples()
    {
        var kit = BaseManager.QVMANAGER;
        var samples = kit?.qvConfig.ABSamples ?? [];
        if (samples.Length == 0)
        {
            // Without configured samples the chooser button is disabled and its listeners are not
            // added.
            if (bChooseAB is not null)
            {
                bChooseAB.Interactable = false;
            }

            return;
        }

        if (abDropdown is not null)
        {
            // Control comes first, so samples A and B give three options with Control preselected
            // at index 0.
            abDropdown.Options = [ABTestingManager.Control, .. samples];
            abDropdown.SetValueWithoutNotify(0);
        }

        bChooseAB?.OnClick.AddListener(() => abInputWindow?.SetActive(true));
        bAbCancel?.OnClick.AddListener(() => abInputWindow?.SetActive(false));
        bAbOk?.OnClick.AddListener(ApplySample);
    }

    /// <summary>Wipes every stored key, the game's too, stores the chosen sample and quits: the next start uses it.</summary>
    private void ApplySample()
    {
        var kit = BaseManager.QVMANAGER;
        // Checked before the wipe, so a missing manager or dropdown leaves the preferences
        // untouched.
        if (kit?.abTestingManager is not { } ab || abDropdown is null)
        {
            return;
        }

        var world = World.Current;
        // The order matters: wiping after SetSample would erase the new choice, and the flush has
        // to come before the quit.
        world.Prefs.DeleteAll();
        ab.SetSample(ab.ConvertSample(abDropdown.CaptionText, false));
        world.Prefs.Flush();
        world.Platform.Quit();
    }

    private void ApplyInput()
    {
        if (_currentInputAction is { } action && customInput is not null)
        {
            try
            {
                action(customInput.Text);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                // Nothing changed: the typed value shows in red and the step stays open for another go.
                Log.Warning($"[PublisherKit] debug input refused: {e.Message}");
                SetColor(customInput, TextRed);
                return;
            }
        }

        customInputWindow?.SetActive(false);
    }

    private Button? CreateCopy(string title)
    {
        if (pfDebugButton is null || cheatsContent is null)
        {
            return null;
        }

        var copy = GameObject.Instantiate(pfDebugButton.GameObject, cheatsContent.Transform);
        copy.Name = title;
        copy.SetActive(true);
        var button = copy.GetComponent<Button>()!;
        // Drops listeners that came along from the template, so the copy reacts only to what its
        // creator adds.
        button.OnClick.RemoveAllListeners();
        if (copy.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault() is { } label)
        {
            label.Content = title;
        }

        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            // The count is read before the copy is added: at the default height of 130 the first
            // three copies sit at 0, -130 and -260. X stays as in the template.
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -customButtons.Count * buttonRowHeight);
        }

        customButtons.Add(button);
        return button;
    }

    private static void SetColor(InputField field, Color color)
    {
        if (field.TextLabel is { } label)
        {
            label.Color = color;
        }
    }
}
