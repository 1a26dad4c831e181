namespace Convoy.Engine.UI;

/// <summary>
/// A list of parameterless listeners, as buttons and other UI elements hold them. A copy made by
/// <see cref="GameObject.Instantiate(GameObject)"/> rebinds listeners that are methods of components of
/// the copied hierarchy to the matching copies.
/// </summary>
public sealed class UiEvent : ICloneWithRemap
{
    private List<Action> listeners = [];

    // The list as a call sees it, made again only after a change, so a tap makes nothing.
    private Action[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
        {
            snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // A listener may add or remove listeners; this call sees the list as it was.
        snapshot ??= [.. listeners];
        foreach (var listener in snapshot)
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
