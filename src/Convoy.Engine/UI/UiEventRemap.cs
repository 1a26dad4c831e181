namespace Convoy.Engine.UI;

/// <summary>Shared work of the UI event lists: rebinding copied listeners and reporting failing ones.</summary>
internal static class UiEventRemap
{
    /// <summary>
    /// The listener bound to the copy of its target when the copy map knows one. Lambdas that capture a
    /// component keep their original target: only a delegate's own target can be remapped.
    /// </summary>
    public static TDelegate Rebind<TDelegate>(TDelegate listener, Func<object?, object?> remap)
        where TDelegate : Delegate
    {
        var parts = listener.GetInvocationList();
        if (parts.Length == 1)
        {
            return RebindSingle(listener, remap);
        }

        Delegate? combined = null;
        foreach (var part in parts)
        {
            combined = Delegate.Combine(combined, RebindSingle(part, remap));
        }

        return (TDelegate)combined!;
    }

    public static void LogFailure(Delegate listener, Exception e)
    {
        var owner = listener.Target?.ToString() ?? listener.Method.DeclaringType?.Name ?? "?";
        Log.Error($"UI listener {owner}.{listener.Method.Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static TDelegate RebindSingle<TDelegate>(TDelegate single, Func<object?, object?> remap)
        where TDelegate : Delegate
    {
        var target = single.Target;
        if (target is null)
        {
            return single;
        }

        var mapped = remap(target);
        return mapped is null || ReferenceEquals(mapped, target)
            ? single
            : (TDelegate)Delegate.CreateDelegate(single.GetType(), mapped, single.Method);
    }
}
