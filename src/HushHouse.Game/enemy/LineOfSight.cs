using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The enemy's eye: one ray per frame towards the child switches between patrol and chase, and the child walking
/// into the enemy's trigger volume raises the catch.
/// </summary>
public sealed class LineOfSight : Behaviour
{
    public delegate void GrannyReachedPlayer();

    /// <summary>Raised when the child enters the enemy's trigger volume.</summary>
    static readonly RunLocal<GrannyReachedPlayer?> onPlayerDeathHandlers = new();
    public static event GrannyReachedPlayer? onPlayerDeath
    {
        add => onPlayerDeathHandlers.Ref += value;
        remove => onPlayerDeathHandlers.Ref -= value;
    }

    /// <summary>Under this distance a sighted child is chased.</summary>
    public const float ChaseDistance = 10f;

    /// <summary>
    /// An adult who sees a standing child past a door frame stands on the edge of the line of sight: each step
    /// towards the child takes her out of it, back to her patrol and into it again, and she would walk on one spot in
    /// the doorway for as long as the child stood there. So a chase lost to a wall and picked up again within
    /// <see cref="RegainSeconds"/> outlasts the next wall for up to <see cref="LoseSightSeconds"/>, as long as the
    /// child stays within <see cref="StayedRadius"/> of where she last saw it. The first loss, or a child who moves
    /// off out of sight, ends the chase at once.
    /// </summary>
    public const float RegainSeconds = 1f;
    public const float LoseSightSeconds = 3f;
    public const float StayedRadius = 0.15f;

    /// <summary>The child; set by the scene instance (a missing child is logged once).</summary>
    public GameObject? _Player;
    /// <summary>The camera that follows the enemy; inactive until the enemy first runs.</summary>
    public GameObject? _EnemyCamera;
    [Required] public GameObject? eyeSightObject;
    public LayerMask myLayer = Physics.DefaultRaycastLayers;
    public float distance;
    public float rayLength;
    [NonSerializedField] public RaycastHit vision;

    ChasePlayer? chase;
    RandomWalk? patrol;
    bool reportedMissing;
    float blockedFor;
    Vector3 lastSeen;
    float sinceLost = float.PositiveInfinity;

    /// <summary>The eye ray met the child this frame (a hidden child is not met: its tag is not the player's).</summary>
    public bool SeesChild { get; private set; }
    /// <summary>The enemy is chasing the child.</summary>
    public bool IsChasing => chase is { IsDestroyed: false, Enabled: true } && IsActiveAndEnabled;

    protected override void Start()
    {
        if (_EnemyCamera is not null && !_EnemyCamera.IsDestroyed) _EnemyCamera.SetActive(true);
        Measure();
    }

    void Measure()
    {
        if (_Player is null || _Player.IsDestroyed) return;
        distance = Vector3.Distance(_Player.Transform.Position, Transform.Position);
        rayLength = distance;
    }

    protected override void Update()
    {
        if (_Player is null || _Player.IsDestroyed)
        {
            if (!reportedMissing) { reportedMissing = true; Log.Error($"{this}: _Player is not set"); }
            return;
        }
        Measure();
        var from = EyeSight.Aim(eyeSightObject, Transform, _Player.Transform.Position);
        bool hit = Physics.Raycast(from.Position, from.Forward, out vision, rayLength, myLayer);
        // the eye ray in the debug overlay: red when it meets the child, grey otherwise
        DebugDraw.DrawRay(from.Position, from.Forward * (hit ? vision.Distance : rayLength), hit && vision.Collider.CompareTag("Player") ? Color.Red : Color.Gray);
        SeesChild = hit && vision.Collider.CompareTag("Player");
        if (!hit) return;
        bool chaseNow = vision.Collider.CompareTag("Player") && distance < ChaseDistance;
        chase ??= GetComponent<ChasePlayer>();
        patrol ??= GetComponent<RandomWalk>();
        // A hidden child or one out of range ends the chase at once; a wall does unless the adult is on the edge.
        var child = _Player.Transform.Position;
        sinceLost += Time.DeltaTime;
        if (chaseNow) { blockedFor = 0f; lastSeen = child; }
        else { blockedFor += Time.DeltaTime; }
        if (!chaseNow && IsChasing && distance < ChaseDistance && !vision.Collider.Transform.IsChildOf(_Player.Transform))
        {
            if (sinceLost < RegainSeconds + blockedFor && blockedFor < LoseSightSeconds && Vector3.Distance(child, lastSeen) < StayedRadius) return;
            sinceLost = 0f;
        }
        if (chase is not null) chase.Enabled = chaseNow;
        if (patrol is not null) patrol.Enabled = !chaseNow;
    }

    static readonly List<LineOfSight> watching = new();

    /// <summary>The enabled eyes of the scene (the HUD's stealth sign reads them).</summary>
    public static IReadOnlyList<LineOfSight> Watching => watching;

    protected override void OnEnable()
    {
        watching.RemoveAll(static w => w.IsDestroyed);
        if (!watching.Contains(this)) watching.Add(this);
    }

    protected override void OnDisable()
    {
        SeesChild = false;
        watching.Remove(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(GTConstants.kTagPlayer)) RaisePlayerDeath();
    }

    /// <summary>Raises the catch (the trigger callback's only action).</summary>
    public static void RaisePlayerDeath() => onPlayerDeathHandlers.Value?.Invoke();

    /// <summary>Drops every subscriber (tests and scene resets).</summary>
    public static void ClearSubscribers() => onPlayerDeathHandlers.Value = null;
}
