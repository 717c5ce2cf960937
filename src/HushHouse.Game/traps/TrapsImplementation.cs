using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>On the child: lays a trap of a kind two units ahead and takes one from the stored stock.</summary>
public sealed class TrapsImplementation : Behaviour
{
    static readonly RunLocal<TrapsImplementation?> instanceOfRun = new();
    public static TrapsImplementation? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    /// <summary>How far ahead of the child a trap lands on open floor.</summary>
    public const float LayDistance = 2f;
    /// <summary>The nearest a trap is laid: closer than this the child would stand on it.</summary>
    public const float MinLayDistance = 0.5f;
    /// <summary>Room kept between a trap's centre and a wall or piece of furniture in front of it.</summary>
    public const float ObstacleClearance = 0.3f;
    /// <summary>What the trap screen says when there is no floor to lay a trap on.</summary>
    public const string NoRoomMessage = "No room for a trap here! Turn towards open floor.";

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

    /// <summary>
    /// Lays the trap of kind <paramref name="index"/> (0 to 3) and takes one unit of its stock. The trap lands
    /// <see cref="LayDistance"/> ahead, or on the clear floor short of a wall or piece of furniture in the way; with
    /// less than <see cref="MinLayDistance"/> of clear floor ahead nothing is laid or taken and false comes back.
    /// </summary>
    public bool TrapsInvoking(int index)
    {
        if (index < 0 || index > 3)
        {
            Log.Error($"{this}: no trap kind {index}");
            return false;
        }
        var trap = index < traps.Length ? traps[index] : null;
        if (trap is null || trap.IsDestroyed)
        {
            // Nothing to lay: the unit stays in stock rather than being spent on a trap that never appears.
            Log.Error($"{this}: traps[{index}] is not set; nothing laid, nothing taken");
            return false;
        }
        if (LaySpot() is not Vector3 spot)
        {
            Log.Info($"{this}: no clear floor ahead for a trap; nothing laid, nothing taken");
            return false;
        }
        trap.SetActive(true);
        trap.Transform.Position = spot;
        string key = CounterKey(index);
        count = Prefs.GetInt(key, 0);
        if (count != 0)
        {
            count -= 1;
            Prefs.SetInt(key, count);
        }
        return true;
    }

    /// <summary>
    /// Where a trap laid now would land: <see cref="LayDistance"/> ahead on open floor, else short of the first
    /// obstacle ahead; null when that leaves less than <see cref="MinLayDistance"/> or there is no floor there.
    /// </summary>
    public Vector3? LaySpot()
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return null;
        forward = Vector3.Normalize(forward);
        var feet = Transform.Position;
        int solid = LayerMask.GetMask("Environment", "Ground");
        if (solid == 0) solid = Physics.DefaultRaycastLayers;
        float reach = LayDistance;
        var probe = feet + new Vector3(0f, ProbeHeight, 0f);
        if (Physics.SphereCast(probe, ProbeRadius, forward, out var hit, LayDistance + ObstacleClearance, solid, QueryTriggerInteraction.Ignore))
            reach = MathF.Min(LayDistance, hit.Distance + ProbeRadius - ObstacleClearance);
        if (reach < MinLayDistance) return null;
        var spot = feet + forward * reach;
        // The trap lies on the floor under that spot (a stair step, say); without one it keeps the child's height.
        if (Physics.Raycast(spot + new Vector3(0f, 0.5f, 0f), Vec.Down, out var floor, 1f, solid, QueryTriggerInteraction.Ignore))
            spot.Y = floor.Point.Y;
        return spot;
    }

    const float ProbeHeight = 0.2f;
    const float ProbeRadius = 0.1f;
}
