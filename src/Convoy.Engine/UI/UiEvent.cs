namespace Convoy.Engine.UI;

/// <summary>
/// A list of parameterless listeners, as buttons and other UI elements hold them. A copy made by
/// <see cref="GameObject.Instantiate(GameObject)"/> rebinds listeners that are methods of components of
/// the copied hierarchy to the matching copies.
/// </summary>
public sealed class UiEvent : ICloneWithRemap
{
    private List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // A listener may add or remove listeners; this call sees the list as it was.
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                UiEventRemap.LogFailure(listener, e);
            }
        }
    }

    public object CloneWithRemap(Func<object?, object?> remap) =>
        new UiEvent { listeners = listeners.ConvertAll(l => UiEventRemap.Rebind(l, remap)) };
}
