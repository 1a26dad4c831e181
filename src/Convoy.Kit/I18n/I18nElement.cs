/*
 * Takes a label's built text as a translation key and replaces it with the text in the stored
 * language. Awake finds the label, translates it once and registers with the I18nManager, whose
 * SetLanguage then calls UpdateText on each registered element. Destruction ends the registration.
 */
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Kit.I18n;

/// <summary>
/// Keeps one label in the player's language. The label's text as built is its key; a label in the world
/// (<see cref="WorldLabel"/>) stands where no screen label is.
/// </summary>
public sealed class I18nElement : Behaviour
{
    public string _key = "";
    public bool usingTMPro;
    public Text? _text;
    public WorldLabel? _textTMPro;

    private I18nManager? manager;
    private bool quitting;

    public string Key => _key;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text is not null)
        {
            // The key must be read before UpdateText overwrites the label, because afterwards the
            // label holds a translation.
            _key = _text.Content;
        }
        else if ((_textTMPro = GetComponent<WorldLabel>()) is not null)
        {
            _key = _textTMPro.Text;
            usingTMPro = true;
        }
        else
        {
            Log.Error("Text component not found for translation");
            return;
        }

        manager = I18nManager.Of(World.CurrentOrNull);
        if (manager is null)
        {
            // Without a manager the label goes on showing its key.
            return;
        }

        UpdateText();
        manager.AddElement(this);
    }

    public void UpdateText()
    {
        if (manager is null)
        {
            return;
        }

        // A missing translation comes back as the key; the object is passed so the logged error
        // can name it.
        var text = manager.GetString(_key, GameObject);
        if (usingTMPro)
        {
            _textTMPro!.Text = text;
        }
        else if (_text is not null)
        {
            _text.Content = text;
        }
    }

    protected override void OnApplicationQuit() => quitting = true;

    protected override void OnDestroy()
    {
        // During a quit the manager's list is left as it is.
        if (!quitting)
        {
            manager?.DelElement(this);
        }
    }
}
