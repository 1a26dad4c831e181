using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Kit;

/// <summary>
/// The kit's settings panel: version line (a double tap on it opens the debug window), the language
/// chooser when more than one language is shipped, the data-privacy button and the close buttons.
/// </summary>
public sealed class SettingManager : BaseManager, ISettingsPanel
{
    /// <summary>Two taps on the version line closer than this (unscaled seconds) open the debug window.</summary>
    public const float DoubleTapSeconds = 0.3f;

    public GameObject? content;
    public Button? bClose;
    public Button? bCloseBlackBG;
    public Button? bDataPrivacy;
    public GameObject? panelBts;
    public Button? bLang;
    public RectTransform? langsContent;
    public List<LangSelector> langSelectors = [];
    public Text? tVersion;
    public Button? bVersion;
    public SettingsDebugWindow? debugWindow;
    public float _versionLastClick = float.NegativeInfinity;

    /// <summary>The panel's canvas scaler, matched by the screen's shape.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>Height of one entry of the language list, in reference units.</summary>
    public float langRowHeight = 150f;

    private Func<bool>? back;

    public bool IsOpen => content is { ActiveSelf: true };

    protected override void Awake()
    {
        UpdateCanvasScaler();
        if (QVMANAGER is { } kit)
        {
            kit.settingManager = this;
        }

        World.Current.Services.Register<ISettingsPanel>(this);
        bLang?.GameObject.SetActive(false);
        bVersion?.OnClick.AddListener(OnVersionClick);
        back = OnBack;
        World.Current.Input.BackPressed += back;
    }

    protected override void Start()
    {
        // Before the first frame rather than at creation: the sample is drawn on first asking, and whoever
        // starts the kit may still set how it is drawn until then.
        if (tVersion is not null)
        {
            tVersion.Content = VersionLine();
        }

        InitLangs();
        panelBts?.SetActive(bLang is { GameObject.ActiveSelf: true });
        bClose?.OnClick.AddListener(Close);
        bCloseBlackBG?.OnClick.AddListener(Close);
        bDataPrivacy?.OnClick.AddListener(() => QVMANAGER?.adsManager?.DisplayGDPR());
        debugWindow?.Init();
    }

    protected override void OnDestroyNotQuitting()
    {
        if (back is not null && World.CurrentOrNull is { } world)
        {
            world.Input.BackPressed -= back;
        }
    }

    /// <summary>Opens the panel with the language list hidden.</summary>
    public void Show()
    {
        content?.SetActive(true);
        langsContent?.GameObject.SetActive(false);

        // The flags are pictures the game makes while it loads, which may be after the panel was set up.
        RefreshFlag();
        foreach (var entry in langSelectors)
        {
            entry.RefreshIcon();
            entry.RefreshMark();
        }
    }

    public void Close() => content?.SetActive(false);

    /// <summary>The window may change shape at any moment (a resize, full screen), so the match follows it.</summary>
    protected override void LateUpdate() => UpdateCanvasScaler();

    /// <summary>In landscape the panel matches by height (0.69); in portrait by width.</summary>
    public void UpdateCanvasScaler()
    {
        if (canvasScaler is not null)
        {
            canvasScaler.MatchWidthOrHeight = Screen.Width > Screen.Height ? 0.69f : 0f;
        }
    }

    /// <summary>"v" + app version + "  sdk" + kit version, and the player's sample in parentheses when there is one.</summary>
    public static string VersionLine()
    {
        var line = "v" + World.Current.Platform.Device.AppVersion + "  sdk" + QVConfig.VERSION;
        var sample = QVMANAGER?.abTestingManager?.GetPlayerSample() ?? "";
        return sample.Length > 0 ? line + " (" + sample + ")" : line;
    }

    public void OnVersionClick()
    {
        var now = Time.RealTime;
        if (now - _versionLastClick < DoubleTapSeconds)
        {
            debugWindow?.GameObject.SetActive(true);
        }

        _versionLastClick = now;
    }

    public void InitLangs()
    {
        var i18n = QVMANAGER?.i18nManager;
        var languages = i18n?.i18NResourcesManager.Languages ?? [];
        if (languages.Count < 2 || bLang is null || langSelectors.Count == 0 || langsContent is null)
        {
            return;
        }

        bLang.GameObject.SetActive(true);
        RefreshFlag();
        var template = langSelectors[0];
        var row = 0;
        foreach (var code in languages)
        {
            LangSelector entry;
            if (code == "EN")
            {
                entry = template;
            }
            else
            {
                entry = GameObject.Instantiate(template.GameObject, langsContent.Transform).GetComponent<LangSelector>()!;
                langSelectors.Add(entry);
            }

            entry.GameObject.Name = LangSelector.NamePrefix + code;
            entry.GameObject.SetActive(true);
            if (entry.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -row * langRowHeight);
            }

            entry.Init(code, () =>
            {
                RefreshFlag();
                langSelectors.ForEach(e => e.RefreshMark());
                langsContent.GameObject.SetActive(false);
            });
            row++;
        }

        bLang.OnClick.AddListener(() => langsContent.GameObject.SetActive(true));
    }

    private void RefreshFlag()
    {
        if (bLang?.GetComponentsInChildren<Image>(includeInactive: true).Find(i => i.GameObject.Name == "Flag") is { } flag)
        {
            flag.Sprite = QVMANAGER?.i18nManager?.GetCurrentSprite();
            flag.Enabled = flag.Sprite is not null;
        }
    }

    /// <summary>Escape closes what is open on top: the debug window, else the language list, else the panel.</summary>
    private bool OnBack()
    {
        if (debugWindow is { GameObject.ActiveSelf: true } window && IsOpen)
        {
            window.GameObject.SetActive(false);
            return true;
        }

        if (langsContent is { GameObject.ActiveSelf: true } && IsOpen)
        {
            langsContent.GameObject.SetActive(false);
            return true;
        }

        if (IsOpen)
        {
            Close();
            return true;
        }

        return false;
    }
}
