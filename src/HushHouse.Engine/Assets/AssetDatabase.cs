namespace HushHouse.Engine;

/// <summary>
/// Assets by name. Facilities register finished assets (synthesised sounds, generated sprites) or a provider
/// that loads on demand (animator controllers from files).
/// </summary>
public static class AssetDatabase
{
    static readonly Dictionary<(Type, string), Asset> assets = new();
    static readonly List<Func<Type, string, Asset?>> providers = new();
    static readonly Lock gate = new();

    public static void Register(Asset asset)
    {
        lock (gate) assets[(asset.GetType(), asset.Name)] = asset;
    }

    /// <summary>A provider gets the wanted type and name and returns the asset or null when it has none.</summary>
    public static void AddProvider(Func<Type, string, Asset?> provider)
    {
        lock (gate) providers.Add(provider);
    }

    public static T? Get<T>(string name) where T : Asset => (T?)Get(typeof(T), name);

    public static Asset? Get(Type type, string name)
    {
        Func<Type, string, Asset?>[] snapshot;
        lock (gate)
        {
            foreach (var ((t, n), a) in assets)
                if (n == name && type.IsAssignableFrom(t)) return a;
            snapshot = providers.ToArray();
        }
        foreach (var p in snapshot)
        {
            Asset? a;
            try { a = p(type, name); }
            catch (Exception e) { Log.Error($"asset {type.Name} '{name}' failed to load: {e.Message}"); a = null; }
            if (a is not null && type.IsInstanceOfType(a))
            {
                if (a.Name.Length == 0) a.Name = name;
                Register(a);
                return a;
            }
        }
        return null;
    }

    public static bool TryGet<T>(string name, out T asset) where T : Asset
    {
        var a = Get<T>(name);
        asset = a!;
        return a is not null;
    }

    public static IReadOnlyList<Asset> All
    {
        get { lock (gate) return assets.Values.ToArray(); }
    }

    /// <summary>Forgets every asset and provider (tests start clean).</summary>
    public static void Clear()
    {
        lock (gate) { assets.Clear(); providers.Clear(); }
    }
}
