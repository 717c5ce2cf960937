using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When the first state passes <see cref="time"/>, shows the enemy, plays the second state and sets the character walking after its target.</summary>
public sealed class DoubleAnimationScript : Behaviour
{
    Animator? _Anim;
    NavMeshAgent? _Agent;
    ChasePlayer? _chase;
    public GameObject? _Enemy;
    public float time;
    public string _FirstAnimationName = "";
    public string _SecondAnimationName = "";

    protected override void Awake()
    {
        _Anim = GetComponent<Animator>();
        _Agent = GetComponent<NavMeshAgent>();
        _chase = GetComponent<ChasePlayer>();
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return AnimationProgress.Until(_Anim, _FirstAnimationName, time);
        AnimationProgress.SetActive(_Enemy, true);
        if (_Agent is not null) _Agent.Enabled = true;
        if (!string.IsNullOrEmpty(_SecondAnimationName)) _Anim?.Play(_SecondAnimationName);
        if (_chase is not null) _chase.Enabled = true;
    }
}
