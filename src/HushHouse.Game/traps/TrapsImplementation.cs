using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>On the child: lays a trap of a kind two units ahead and takes one from the stored stock.</summary>
public sealed class TrapsImplementation : Behaviour
{
    public static TrapsImplementation? instance;

    /// <summary>How far ahead of the child a trap lands.</summary>
    public const float LayDistance = 2f;

    /// <summary>The scene's trap object of each kind: noise, food, injury, spell.</summary>
    public GameObject?[] traps = new GameObject?[4];
    /// <summary>The counter value read at the last laying.</summary>
    public int count;

    /// <summary>The stock key of each kind, in the kinds' order.</summary>
    public static string CounterKey(int index) => index switch
    {
        0 => GTConstants.kKEYTRAPSCOUNTER,
        1 => GTConstants.kKEYFOODTRAPSCOUNTER,
        2 => GTConstants.kKEYINJURYTRAPSCOUNTER,
        3 => GTConstants.kKEYSPELLTRAPSCOUNTER,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "trap kinds are 0 to 3"),
    };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Lays the trap of kind <paramref name="index"/> (0 to 3) and takes one unit of its stock.</summary>
    public void TrapsInvoking(int index)
    {
        if (index < 0 || index > 3)
        {
            Log.Error($"{this}: no trap kind {index}");
            return;
        }
        var trap = index < traps.Length ? traps[index] : null;
        if (trap is null || trap.IsDestroyed)
        {
            // Nothing to lay: the unit stays in stock rather than being spent on a trap that never appears.
            Log.Error($"{this}: traps[{index}] is not set; nothing laid, nothing taken");
            return;
        }
        trap.SetActive(true);
        trap.Transform.Position = Transform.Position + LayDistance * Transform.Forward;
        string key = CounterKey(index);
        count = Prefs.GetInt(key, 0);
        if (count != 0)
        {
            count -= 1;
            Prefs.SetInt(key, count);
        }
    }
}
