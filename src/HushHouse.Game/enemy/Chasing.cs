using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// A one-way chaser: from the first frame its eye ray meets the child it plays its chase animation and follows
/// the child for good. The child walking into it raises <see cref="onPlayerDeath"/>.
/// </summary>
public sealed class Chasing : Behaviour
{
    public delegate void GrannyReachedPlayer();

    /// <summary>Raised when the child enters this character's trigger volume.</summary>
    static readonly RunLocal<GrannyReachedPlayer?> onPlayerDeathHandlers = new();
    public static event GrannyReachedPlayer? onPlayerDeath
    {
        add => onPlayerDeathHandlers.Ref += value;
        remove => onPlayerDeathHandlers.Ref -= value;
    }

    [Required] public GameObject? _Player;
    /// <summary>Animator state played when the child is seen.</summary>
    public string _Animation = "";
    [NonSerializedField] public Animator? _Animator;
    [Required] public GameObject? eyeSightObject;
    public LayerMask myLayer = Physics.DefaultRaycastLayers;
    public float distance;
    public float rayLength;
    [NonSerializedField] public RaycastHit vision;

    ChasePlayer? chase;
    bool reportedMissing;
    string? lastLoggedTag;

    // The ray runs every frame: the tag it meets is logged when it changes, not sixty times a second.
    void LogTag(string tag)
    {
        if (tag == lastLoggedTag) return;
        lastLoggedTag = tag;
        Log.Info(tag);
    }

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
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
        if (!Physics.Raycast(from.Position, from.Forward, out vision, rayLength, myLayer, QueryTriggerInteraction.Ignore)) return;
        LogTag(vision.Collider.Tag);
        if (!vision.Collider.CompareTag("Player")) return;
        if (!string.IsNullOrEmpty(_Animation)) _Animator?.Play(_Animation);
        chase ??= GetComponent<ChasePlayer>();
        if (chase is not null) chase.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GTConstants.kTagPlayer)) return;
        Log.Info("////// player //////////");
        onPlayerDeathHandlers.Value?.Invoke();
    }

    /// <summary>Drops every subscriber (tests and scene resets).</summary>
    public static void ClearSubscribers() => onPlayerDeathHandlers.Value = null;
}
