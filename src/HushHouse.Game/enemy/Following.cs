using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Walks after <see cref="target"/> and stands still beside it: within 2 units the agent is off and the standing state plays.</summary>
public sealed class Following : Behaviour
{
    /// <summary>At this distance or closer the character stands.</summary>
    public const float StandDistance = 2f;

    /// <summary>What the character follows; set by the scene instance (a missing target is logged once).</summary>
    public GameObject? target;
    [NonSerializedField] public NavMeshAgent? _Agent;
    [NonSerializedField] public Animator? _Animator;
    public float distance;
    /// <summary>State played while standing beside the target.</summary>
    public string _FirstAnimation = "";
    /// <summary>State played while walking after the target.</summary>
    public string _SecondAnimation = "";

    bool reportedNoTarget;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        _Agent = GetComponent<NavMeshAgent>();
        if (!Measure()) return;
        if (_Agent is not null && _Agent.IsOnNavMesh) _Agent.SetDestination(target!.Transform.Position);
        ApplyDistanceRule();
    }

    protected override void Update()
    {
        if (!Measure()) return;
        if (_Agent is not null && _Agent.Enabled && _Agent.IsOnNavMesh) _Agent.SetDestination(target!.Transform.Position);
        ApplyDistanceRule();
    }

    bool Measure()
    {
        if (target is null || target.IsDestroyed)
        {
            if (!reportedNoTarget) { reportedNoTarget = true; Log.Error($"{this}: target is not set"); }
            return false;
        }
        distance = Vector3.Distance(target.Transform.Position, Transform.Position);
        return true;
    }

    void ApplyDistanceRule()
    {
        bool stand = distance <= StandDistance;
        if (_Agent is not null) _Agent.Enabled = !stand;
        var state = stand ? _FirstAnimation : _SecondAnimation;
        if (!string.IsNullOrEmpty(state)) _Animator?.Play(state);
    }
}
