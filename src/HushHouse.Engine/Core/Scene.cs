namespace HushHouse.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>The scene that holds objects kept alive across loads.</summary>
    public bool IsPersistent { get; }
    /// <summary>False while the scene is being built: objects stay inactive until it goes live.</summary>
    internal bool IsActivatable { get; set; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;

    // Membership apart from the order, so adding and removing a root does not search a long list: every object
    // starts as a root and most move under a parent at once, which is the last root added.
    readonly HashSet<GameObject> rootSet = new(ReferenceEqualityComparer.Instance);

    internal void AddRoot(GameObject go)
    {
        if (!rootSet.Add(go)) return;
        roots.Add(go);
        GameObject.StructureChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!rootSet.Remove(go)) return;
        int i = roots.LastIndexOf(go);
        if (i >= 0) roots.RemoveAt(i);
        GameObject.StructureChanged();
    }
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    /// <summary>Finds an object by a path from the root ("/A/B" or "A/B"), or by name anywhere when no '/' is given. Active objects only.</summary>
    public GameObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/', StringComparison.Ordinal);
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in roots)
            {
                if (r.Name != rootName) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        GameObject? found = null;
        foreach (var r in roots)
        {
            found = FindByName(r, nameOrPath, includeInactive);
            if (found is not null) break;
        }
        return found;
    }

    static GameObject? FindByName(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindByName(c.GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Visits every object, active or not, depth first.</summary>
    public void Visit(Action<GameObject> visitor)
    {
        foreach (var r in roots.ToArray()) VisitTree(r, visitor);
    }

    static void VisitTree(GameObject go, Action<GameObject> visitor)
    {
        visitor(go);
        foreach (var c in go.Transform.Children.ToArray()) VisitTree(c.GameObject, visitor);
    }

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load; yield it from a sequence to wait for the load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load waits at 0.9 progress.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
