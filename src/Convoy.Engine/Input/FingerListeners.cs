namespace Convoy.Engine.Input;

/// <summary>Listeners of one finger event; a failing listener is logged and the others still hear it.</summary>
internal sealed class FingerListeners
{
    private readonly List<Action<Finger>> listeners = [];
    private Action<Finger>[]? snapshot;

    public void Add(Action<Finger> listener)
    {
        listeners.Add(listener);
        snapshot = null;
    }

    public void Remove(Action<Finger> listener)
    {
        if (listeners.Remove(listener))
        {
            snapshot = null;
        }
    }

    public void Invoke(Finger finger, string eventName)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // Listeners may subscribe or unsubscribe while this runs; they take effect on the next event.
        snapshot ??= [.. listeners];
        foreach (var listener in snapshot)
        {
            try
            {
                listener(finger);
            }
            catch (Exception e)
            {
                World.LogHookFailure(listener.Target ?? listener.Method.Name, eventName, e);
            }
        }
    }
}
