using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Kit.I18n;

namespace Convoy.Kit;

/// <summary>One entry of the settings panel's language list: a flag and the language's own name.</summary>
public sealed class LangSelector : Behaviour
{
    public const string NamePrefix = "Lang_";

    private static readonly Dictionary<string, string> OwnNames = new(StringComparer.Ordinal)
    {
        ["EN"] = "English", ["FR"] = "Français", ["DE"] = "Deutsch", ["ES"] = "Español", ["PT"] = "Português",
        ["IT"] = "Italiano", ["NL"] = "Nederlands", ["RU"] = "Русский", ["PL"] = "Polski", ["TR"] = "Türkçe",
    };

    public Button? bLang;
    public Image? icon;
    public string _lang = "";

    /// <summary>The label with the language's name; scene data beside the flag.</summary>
    public Text? title;

    /// <summary>The entry's face, lit with <see cref="chosenFace"/> while its language is the one in use.</summary>
    public Image? face;
    public Texture2D? plainFace;
    public Texture2D? chosenFace;

    /// <summary>The tick shown on the entry of the language in use.</summary>
    public Text? mark;

    public static string OwnName(string code) => OwnNames.GetValueOrDefault(code, code);

    public void Init(string lang, Action? onChoose)
    {
        _lang = lang;
        RefreshIcon();

        if (title is not null)
        {
            title.Content = OwnName(lang);
        }

        if (bLang is null)
        {
            return;
        }

        bLang.OnClick.RemoveAllListeners();
        bLang.OnClick.AddListener(() =>
        {
            QVMANAGER?.i18nManager?.SetLanguage(lang);
            onChoose?.Invoke();
        });
    }

    /// <summary>Shows the language's flag; the icon stays hidden while there is no picture.</summary>
    public void RefreshIcon()
    {
        if (icon is null || _lang.Length == 0)
        {
            return;
        }

        icon.Sprite = QVMANAGER?.i18nManager?.GetLangSprite(_lang);
        icon.Enabled = icon.Sprite is not null;
    }

    /// <summary>Marks the entry when its language is the one in use, and unmarks it otherwise.</summary>
    public void RefreshMark()
    {
        var chosen = _lang.Length > 0 && QVMANAGER?.i18nManager?.Language == _lang;
        if (face is not null && (chosen ? chosenFace : plainFace) is { } picture)
        {
            face.Sprite = picture;
        }

        mark?.GameObject.SetActive(chosen);
    }

    private static QVManager? QVMANAGER => BaseManager.QVMANAGER;
}
