namespace HushHouse.Engine;

/// <summary>Where a component is in its life. Transitions only go forward.</summary>
public enum LifecycleStage
{
    /// <summary>Attached, its object not yet active in the hierarchy.</summary>
    Attached,
    /// <summary>Awake has run.</summary>
    Created,
    /// <summary>Start has run.</summary>
    Started,
    /// <summary>OnDestroy has run; the component is gone.</summary>
    Destroyed,
}

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public LifecycleStage Stage { get; private set; } = LifecycleStage.Attached;
    public bool IsDestroyed => Stage == LifecycleStage.Destroyed;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void AdvanceStage(LifecycleStage next)
    {
        if (next <= Stage)
            throw new InvalidOperationException($"{GetType().Name} on {gameObject?.Path}: lifecycle cannot go from {Stage} to {next}");
        Stage = next;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);

    public override string ToString() => gameObject is null ? GetType().Name : $"{GetType().Name} on {gameObject.Path}";
}
