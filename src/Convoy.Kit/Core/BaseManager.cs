using Convoy.Engine;

namespace Convoy.Kit;

/// <summary>The base of every kit service object: the way to the one <see cref="QVManager"/>.</summary>
public abstract class BaseManager : Behaviour
{
    /// <summary>The kit's root of the running game; null before the kit starts.</summary>
    public static QVManager? QVMANAGER
    {
        get => WorldSlot<QVManager>.Get();
        internal set => WorldSlot<QVManager>.Set(value);
    }

    /// <summary>Set once the application quits, so that services tell a quit from a plain destroy.</summary>
    public static bool isQuitting
    {
        get => WorldSlot<QuitFlag>.Get() is not null;
        internal set => WorldSlot<QuitFlag>.Set(value ? QuitFlag.Set : null);
    }

    public QVManager qvManager => QVMANAGER ?? throw new InvalidOperationException("the kit has not started");

    /// <summary>The configuration of the running kit (a fresh one before it starts).</summary>
    protected QVConfig Config => QVMANAGER?.qvConfig ?? QVConfig.Fallback;

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    protected virtual void OnDestroyNotQuitting()
    {
    }

    private sealed class QuitFlag
    {
        public static readonly QuitFlag Set = new();
    }
}
