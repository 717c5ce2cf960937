using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The enemy's patrol: a shuttle between the level record's two patrol points.</summary>
public sealed class RandomWalk : Behaviour
{
    [NonSerializedField] public NavMeshAgent? agent;
    [NonSerializedField] public Animator? anim;
    /// <summary>Slots 0 and 1 are overwritten at start with the level's two patrol points.</summary>
    public GameObject?[] walkingPoints = new GameObject?[2];
    /// <summary>The slot the enemy walks to.</summary>
    public int index = 1;
    /// <summary>Holds the patrol until the set-up has run.</summary>
    public bool DontStart = true;

    const int MeshWaitFrames = 30;

    protected override void Start() => StartCoroutine(SetUp());

    IEnumerator SetUp()
    {
        yield return new WaitUntil(() => VELevelParameters.instance is not null);
        DontStart = false;
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        var level = VELevelParameters.instance!;
        var points = level._grannyPoints;
        if (points is null || points.Length < 2 || walkingPoints.Length < 2)
        {
            Log.Error($"{this}: the level record {level.GameObject.Path} needs two patrol points in _grannyPoints");
            yield break;
        }
        walkingPoints[0] = ObjectOf(points[0]);
        walkingPoints[1] = ObjectOf(points[1]);
        if (walkingPoints[0] is { } first) Transform.Position = first.Transform.Position;
        if (agent is null)
        {
            Log.Error($"{this}: the enemy has no navigation agent");
            yield break;
        }
        if (!agent.Enabled) agent.Enabled = true;
        // The house's navigation mesh may still be baking on the frame the enemy appears: give the agent a few
        // frames to stand on it, so the first destination (and with it the walk flag) is not lost.
        for (int frame = 0; frame < MeshWaitFrames && !agent.IsOnNavMesh; frame++) yield return null;
        if (!agent.IsOnNavMesh) Log.Warning($"{this}: the enemy does not stand on a navigation mesh");
        else if (index >= 0 && index < walkingPoints.Length && walkingPoints[index] is { } next) agent.SetDestination(next.Transform.Position);
        anim?.SetBool("walk", agent.RemainingDistance > 1f);
    }

    static GameObject? ObjectOf(Transform? t) => t is null || t.IsDestroyed ? null : t.GameObject;

    protected override void Update()
    {
        if (DontStart || index < 0 || index >= walkingPoints.Length) return;
        var point = walkingPoints[index];
        if (point is null || point.IsDestroyed) return;
        var p = point.Transform.Position;
        if (agent is not null && agent.IsActiveAndEnabled) agent.SetDestination(p);
        if (Vector3.Distance(p, Transform.Position) < 1f) setDestinationIndex();
    }

    /// <summary>Turns the patrol to the other point: 0 becomes 1, any other slot goes down by one.</summary>
    public void setDestinationIndex()
    {
        index = index == 0 ? 1 : index - 1;
    }
}
