using System.Globalization;
using Convoy.Engine;
using Convoy.Engine.UI;

namespace Convoy.Kit.I18n;

/// <summary>The kit's own words in the player's language: fixed labels get an <see cref="I18nElement"/>, texts built at run time a lookup.</summary>
public static class KitTexts
{
    public static string Get(string key) => BaseManager.QVMANAGER?.i18nManager?.GetString(key, null) ?? key;

    /// <summary>A text with numbers in it: the key is the English pattern ("Reward in {0} s"), numbers are written invariantly.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Puts an <see cref="I18nElement"/> on every label under <paramref name="root"/> whose text is an English key.</summary>
    public static void Attach(GameObject root, IReadOnlyDictionary<string, string>? english)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (english is null)
        {
            return;
        }

        foreach (var label in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (english.ContainsKey(label.Content) && label.GetComponent<I18nElement>() is null)
            {
                label.GameObject.AddComponent<I18nElement>();
            }
        }
    }
}
