namespace Convoy.Kit;

/// <summary>Starts the attribution providers once the ad SDK is ready and passes milestone events to each.</summary>
public sealed class MmpManager : BaseManager
{
    /// <summary>Every provider on the kit's tree, switched on or off by the configuration (set by the builder).</summary>
    public List<MmpBaseManager> providers = [];

    public List<MmpBaseManager> _mmps = [];
    public bool _isInit;

    public event Action? OnMmpsInit;

    public bool IsInit => _isInit;

    protected override void Awake()
    {
        if (QVMANAGER is { } kit)
        {
            kit.mmpManager = this;
        }

        _mmps = [.. providers.Where(p => p.IsEnabledIn(Config))];
    }

    public void Init()
    {
        foreach (var mmp in _mmps)
        {
            mmp.GameObject.SetActive(true);
            mmp.Init();
        }

        OnMmpsInit?.Invoke();
        _isInit = true;
    }

    public void SendEvent(string eventName)
    {
        foreach (var mmp in _mmps)
        {
            mmp.SendEvent(eventName);
        }
    }

    /// <summary>The first enabled provider, whose record the session report copies.</summary>
    public MmpBaseManager? Main => _mmps.Count > 0 ? _mmps[0] : null;
}
