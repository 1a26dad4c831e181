namespace Convoy.Kit;

/// <summary>One attribution provider behind the kit's fan-out.</summary>
public abstract class MmpBaseManager : BaseManager
{
    /// <summary>The provider's name, in capitals in the session report.</summary>
    public abstract string ProviderName { get; }

    /// <summary>Whether the configuration switches this provider on.</summary>
    public abstract bool IsEnabledIn(QVConfig config);

    public virtual void Init()
    {
    }

    public virtual void SendEvent(string eventName)
    {
    }

    // Kept on purpose: the game asks for no consent yet; a provider passes it on when it does.
    public virtual void SetConsent(bool consent)
    {
    }

    /// <summary>The record the session report carries under the provider's name.</summary>
    public virtual object? SessionRecord() => null;
}
