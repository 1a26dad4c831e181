namespace Convoy.Engine.UI;

/// <summary>A list of listeners that receive one value (a slider's value, a field's text, …); copies rebind like <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T> : ICloneWithRemap
{
    private List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                UiEventRemap.LogFailure(listener, e);
            }
        }
    }

    public object CloneWithRemap(Func<object?, object?> remap) =>
        new UiEvent<T> { listeners = listeners.ConvertAll(l => UiEventRemap.Rebind(l, remap)) };
}
