using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Kit.I18n;

/// <summary>
/// Chooses and stores the player's language and answers text lookups. The language is taken from the
/// system language once per installation; after that only <see cref="SetLanguage"/> changes it.
/// </summary>
public sealed class I18nManager : ILocaliser
{
    /// <summary>The kit key of the chosen code; stored with the kit's "1" after it.</summary>
    public const string LanguageKey = "LANGUAGE";
    public const string StoredLanguageKey = LanguageKey + "1";
    public const string DefaultLanguage = "EN";
    public const string FlagFolder = "Sprites/I18n/";

    public readonly I18nResourcesManager i18NResourcesManager;

    private readonly List<I18nElement> _elements = [];
    private readonly World world;

    public I18nManager(World world, I18nResourcesManager resources, string systemLanguage)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(resources);
        this.world = world;
        i18NResourcesManager = resources;
        world.Services.Register<ILocaliser>(this);
        if (!world.Prefs.HasKey(StoredLanguageKey))
        {
            SetLanguage(SystemLanguages.CodeOf(systemLanguage));
        }
    }

    /// <summary>Raised after every language change, once every registered label shows the new language.</summary>
    public event Action? onChange;

    event Action? ILocaliser.Changed
    {
        add => onChange += value;
        remove => onChange -= value;
    }

    public string Language => GetLanguage();

    /// <summary>The labels kept translated, in registration order.</summary>
    public IReadOnlyList<I18nElement> Elements => _elements;

    /// <summary>The manager of <paramref name="world"/>'s kit, or null before the kit started.</summary>
    public static I18nManager? Of(World? world) => world?.Services.Get<ILocaliser>() as I18nManager;

    /// <summary>The stored code as it was stored: a code without texts still looks up (and shows keys).</summary>
    public string StoredLanguage => world.Prefs.GetString(StoredLanguageKey, DefaultLanguage);

    public string GetLanguage()
    {
        var stored = StoredLanguage;
        return i18NResourcesManager.GetStrings(stored) is not null ? stored : DefaultLanguage;
    }

    public string GetString(string key, object? debugObject)
    {
        var text = i18NResourcesManager.GetString(key, StoredLanguage, debugObject);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    string ILocaliser.GetString(string key) => GetString(key, null);

    public void SetLanguage(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        world.Prefs.SetString(StoredLanguageKey, code);
        foreach (var element in _elements.ToArray())
        {
            element.UpdateText();
        }

        onChange?.Invoke();
    }

    public Texture2D? GetLangSprite(string code) => world.Resources.Load<Texture2D>(FlagFolder + code);

    public Texture2D? GetCurrentSprite() => GetLangSprite(GetLanguage());

    public void AddElement(I18nElement element)
    {
        if (!_elements.Contains(element))
        {
            _elements.Add(element);
        }
    }

    public void DelElement(I18nElement element) => _elements.Remove(element);

    /// <summary>Loads the translations from <paramref name="world"/>'s content and starts the manager.</summary>
    public static I18nManager Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var resources = new I18nResourcesManager(world.Resources);
        if (resources.i18ns.Count == 0)
        {
            Log.Error($"{I18nResourcesManager.ErrorPrefix}no translation loaded from '{I18nResourcesManager.Folder}'; texts show their keys");
        }

        return new I18nManager(world, resources, world.Platform.SystemLanguage);
    }
}
