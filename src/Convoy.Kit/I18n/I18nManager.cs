using Convoy.Contracts;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Kit.I18n;

/// <summary>
/// Chooses and stores the player's language and answers text lookups. The language is taken from the
/// system language once per installation; after that only <see cref="SetLanguage"/> changes it.
/// </summary>
public sealed class I18nManager : BaseManager, ILocaliser
{
    /// <summary>The kit key of the chosen code; stored with the kit's "1" after it.</summary>
    public const string LanguageKey = "LANGUAGE";
    public const string StoredLanguageKey = LanguageKey + "1";
    public const string DefaultLanguage = "EN";
    public const string FlagFolder = "Sprites/I18n/";

    public const string ObjectName = "I18nManager";

    /// <summary>The loaded translations: given by the kit's builder, which reads them once for its labels, or loaded at wake-up.</summary>
    public I18nResourcesManager i18NResourcesManager = null!;

    private readonly List<I18nElement> _elements = [];
    private World world = null!;

    /// <summary>Loads the translations, registers with the kit and the game, and on the first start takes the system language.</summary>
    protected override void Awake()
    {
        world = World.Current;
        i18NResourcesManager ??= new I18nResourcesManager(world.Resources);
        if (i18NResourcesManager.i18ns.Count == 0)
        {
            Log.Error($"{I18nResourcesManager.ErrorPrefix}no translation loaded from '{I18nResourcesManager.Folder}'; texts show their keys");
        }

        if (QVMANAGER is { } kit)
        {
            kit.i18nManager = this;
        }

        world.Services.Register<ILocaliser>(this);
        if (!world.Prefs.HasKey(StoredLanguageKey))
        {
            SetLanguage(SystemLanguages.CodeOf(world.Platform.SystemLanguage));
        }

        if (i18NResourcesManager.GetStrings(StoredLanguage) is null)
        {
            Log.Warning($"{I18nResourcesManager.ErrorPrefix}no translation '{I18nResourcesManager.Folder}/{StoredLanguage}' is loaded; texts show their keys, in English");
        }
    }

    protected override void OnDestroyNotQuitting()
    {
        if (world.Services.Get<ILocaliser>() == this)
        {
            world.Services.Remove<ILocaliser>();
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

    /// <summary>The flag of a language, or null while the pictures are not made yet.</summary>
    public Texture2D? GetLangSprite(string code) =>
        world.Resources.Contains(FlagFolder + code) ? world.Resources.Load<Texture2D>(FlagFolder + code) : null;

    public Texture2D? GetCurrentSprite() => GetLangSprite(GetLanguage());

    public void AddElement(I18nElement element)
    {
        if (!_elements.Contains(element))
        {
            _elements.Add(element);
        }
    }

    public void DelElement(I18nElement element) => _elements.Remove(element);

    /// <summary>The localisation alone, without the rest of the kit (tests, tools): an object that lives for the process.</summary>
    public static I18nManager Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<I18nManager>();
    }
}
