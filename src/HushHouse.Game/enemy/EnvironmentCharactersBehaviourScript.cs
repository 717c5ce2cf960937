using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The house's other characters: a walker loops through its points, a watcher reacts when its eye ray meets another
/// such character, and a stopping walker loops until a "PlayAnimation" spot and stays there.
/// </summary>
public sealed class EnvironmentCharactersBehaviourScript : Behaviour
{
    public enum PlayerType { type1 = 0, type2 = 1, type3 = 2 }

    /// <summary>
    /// The member names are passed to the animator as state names through ToString, so renaming one
    /// changes which state is played.
    /// </summary>
    public enum AnimationName { walk_fwd = 0, lookingdown = 1, talking = 2, idle = 3, lookingAround = 4 }

    public PlayerType currentType;
    public AnimationName secondAnimation;
    public AnimationName thirdAnimation;
    /// <summary>The tag a watcher reacts to.</summary>
    public string charactersLayer = "EnvCharacters";
    /// <summary>Parent of one group of walking points per character.</summary>
    public GameObject? pointz;
    /// <summary>Which child group of <see cref="pointz"/> is this character's.</summary>
    public int charNo;
    public GameObject?[] walkingPoints = Array.Empty<GameObject?>();
    public int index = 1;
    public bool DontStart = true;
    public GameObject? eyeSightObject;
    public float rayLength;
    public LayerMask myLayer = Physics.DefaultRaycastLayers;
    [NonSerializedField] public NavMeshAgent? agent;
    [NonSerializedField] public Animator? anim;
    [NonSerializedField] public RaycastHit vision;

    bool IsWalker => currentType is PlayerType.type1 or PlayerType.type3;

    // the animations' state names, taken as the level starts: an enum's first name asked for builds its table of
    // names (552 B), which fell in play when grandpa first reached his spot
    string secondName = "", thirdName = "";

    protected override void Start()
    {
        secondName = secondAnimation.ToString();
        thirdName = thirdAnimation.ToString();
        StartCoroutine(SetUp());
    }

    IEnumerator SetUp()
    {
        // Until this wait ends anim and agent are null and DontStart holds its scene value, so
        // Update may run before the set-up.
        yield return new WaitForSeconds(0.01f);
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        if (!IsWalker) yield break;
        DontStart = false;
        BuildPoints();
        if (walkingPoints.Length == 0 || walkingPoints[0] is not { IsDestroyed: false } first) yield break;
        // The agent is off while the position is written, so it does not steer during the jump to
        // the first point; it is enabled again before it gets a destination.
        if (agent is not null) agent.Enabled = false;
        Transform.Position = first.Transform.Position;
        if (agent is null) yield break;
        agent.Enabled = true;
        if (index >= 0 && index < walkingPoints.Length && walkingPoints[index] is { IsDestroyed: false } next && agent.IsOnNavMesh)
            agent.SetDestination(next.Transform.Position);
    }

    void BuildPoints()
    {
        // On a bad charNo the method returns with walkingPoints untouched, so points assigned in
        // the scene remain in use.
        if (pointz is null || pointz.IsDestroyed || charNo < 0 || charNo >= pointz.Transform.ChildCount)
        {
            Log.Error($"{this}: not found! pointz has no point group {charNo}");
            return;
        }
        var group = pointz.Transform.GetChild(charNo);
        var points = new GameObject?[group.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = group.GetChild(i).GameObject;
        walkingPoints = points;
        if (points.Length < 2) Log.Error($"{this}: point group {charNo} has {points.Length} point(s); a walk needs two or more");
    }

    protected override void Update()
    {
        if (IsWalker) Walk();
        else Watch();
    }

    void Walk()
    {
        if (DontStart || index < 0 || index >= walkingPoints.Length) return;
        var point = walkingPoints[index];
        if (point is null || point.IsDestroyed) return;
        var p = point.Transform.Position;
        if (agent is not null && agent.IsOnNavMesh) agent.SetDestination(p);
        // Within one unit counts as arrived. The index then wraps: with three points it runs 1, 2,
        // 0, 1. A group with a single point leaves index 1 out of range, so the character stays on
        // point 0.
        if (Vector3.Distance(p, Transform.Position) < 1f) index = index + 1 >= walkingPoints.Length ? 0 : index + 1;
    }

    void Watch()
    {
        if (eyeSightObject is null || eyeSightObject.IsDestroyed) return;
        var eye = eyeSightObject.Transform;
        if (!Physics.Raycast(eye.Position, eye.Forward, out vision, rayLength, myLayer, QueryTriggerInteraction.Collide)) return;
        if (vision.Collider.CompareTag(charactersLayer)) anim?.Play(secondName);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentType != PlayerType.type3 || !other.GameObject.CompareTag(GTConstants.kTagPlayAnimation)) return;
        anim?.Play(thirdName);
        if (agent is not null) agent.Speed = 0f;
    }
}
