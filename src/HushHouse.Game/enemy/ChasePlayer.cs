using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Steers the character's navigation agent to <see cref="target"/> every frame while enabled.</summary>
public sealed class ChasePlayer : Behaviour
{
    /// <summary>Where the character walks; others may replace it at any time.</summary>
    public GameObject? target;

    [NonSerializedField] public NavMeshAgent? _Agent;
    [NonSerializedField] public Animator? _Animator;

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        _Agent = GetComponent<NavMeshAgent>();
        Steer();
    }

    protected override void Update() => Steer();

    void Steer()
    {
        if (target is null || target.IsDestroyed || _Agent is null) return;
        if (_Agent.IsActiveAndEnabled) _Agent.SetDestination(target.Transform.Position);
    }
}
