/*
 * Provides the small components that the engine tests attach to objects to see what the engine
 * calls. Recorder appends to one static journal shared by all its instances, which gives a single
 * order across objects; it never empties the list, so tests clear it themselves. Thrower fails on
 * purpose in each Update, and Quiet does nothing.
 */
using System.Collections;

namespace HushHouse.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback it gets into a shared journal as "name:Callback".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdateDo;
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnStartDo;

    string Id => Label.Length > 0 ? Label : GameObject.Name;

    protected override void Awake() { Journal.Add($"{Id}:Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Journal.Add($"{Id}:OnEnable");
    protected override void Start() { Journal.Add($"{Id}:Start"); OnStartDo?.Invoke(this); }
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes is journalled after
    /// it.
    /// </summary>
    protected override void Update() { Journal.Add($"{Id}:Update"); OnUpdateDo?.Invoke(this); }
    protected override void FixedUpdate() => Journal.Add($"{Id}:FixedUpdate");
    protected override void LateUpdate() => Journal.Add($"{Id}:LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Id}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}:OnDestroy");

    /// <summary>
    /// Waits before each entry: Count(2) writes tick1 after one second and tick2 after two, and
    /// zero writes nothing.
    /// </summary>
    public IEnumerator Count(int seconds)
    {
        for (int i = 1; i <= seconds; i++)
        {
            yield return new WaitForSeconds(1f);
            Journal.Add($"{Id}:tick{i}");
        }
    }

    public void Ping() => Journal.Add($"{Id}:Ping");
}

/// <summary>A behaviour with no frame callbacks at all.</summary>
public class Quiet : Behaviour { }

public class Thrower : Behaviour
{
    public int Updates;
    protected override void Update()
    {
        Updates++;
        throw new InvalidOperationException("boom");
    }
}
