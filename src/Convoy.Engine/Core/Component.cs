namespace Convoy.Engine;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Cloner.CopiedFields)]
public abstract class Component
{
    private GameObject? owner;

    // Read many times a frame: the failure is built out of line so the read itself inlines.
    public GameObject GameObject => owner ?? NotAttached();

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool IsDestroyed { get; internal set; }

    // Set by Behaviour: contact delivery walks an object's components for behaviours many times a frame, and
    // a type test against an open class hierarchy costs a call each time.
    internal bool IsBehaviour { get; private protected init; }

    internal GameObject? Owner => owner;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren(into, includeInactive);

    public bool CompareTag(string value) => GameObject.Tag == value;

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    internal void Attach(GameObject go) => owner = go;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");

    internal Component CloneShallow() => (Component)MemberwiseClone();

    // While this component is being copied: the copy, and the number of that copy.
    internal Component? CloneCopy { get; set; }

    internal int CloneMark { get; set; }

    /// <summary>Called on a fresh copy made by Instantiate, after its references were remapped.</summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    /// <summary>Engine hook: the component became live in a scene (object active, component enabled).</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine hook: the component stopped being live.</summary>
    internal virtual void EngineDisable()
    {
    }
}
