using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// On the enemy: springs the trap objects its trigger volume meets (noise stuns, food trips, the ring slows, the
/// spell removes the enemy) and carries the tutorial arrow over the enemy.
/// </summary>
public sealed class TrapsHandler : Behaviour
{
    public static TrapsHandler? instance;

    /// <summary>Speed of the slowed walk after the injury trap.</summary>
    public const float InjuredSpeed = 2f;
    /// <summary>How long the noise and food traps hold the enemy.</summary>
    public const float StunSeconds = 5f;

    [NonSerializedField] public Animator? _anim;
    /// <summary>The agent's speed when the enemy was created: its normal walking speed.</summary>
    public float currentSpeed;
    public GameObject? barrier;
    public GameObject? ringInHand;
    public GameObject? legInjuryTrap;
    /// <summary>The first-play tutorial arrow over the enemy.</summary>
    public GameObject? arrow;

    NavMeshAgent? agent;

    protected override void Awake()
    {
        instance = this;
        _anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        currentSpeed = agent?.Speed ?? 0f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(GTConstants.kTagTrap)) StartCoroutine(LightTrapWork());
        else if (go.CompareTag(GTConstants.kTagFoodTrap)) StartCoroutine(FoodTrapWork());
        else if (go.CompareTag(GTConstants.kTagInjuryTrap)) StartCoroutine(RingTrapWork());
        else if (go.CompareTag(GTConstants.kTagSpellTrap)) StartCoroutine(SpellTrapWork());
    }

    void SetSpeed(float speed)
    {
        if (agent is not null) agent.Speed = speed;
    }

    void Play(string state) => _anim?.Play(state);

    static void Show(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(active);
    }

    static GameObject? TrapObject(int index)
    {
        var traps = TrapsImplementation.instance?.traps;
        return traps is not null && index < traps.Length ? traps[index] : null;
    }

    /// <summary>The noise trap: stunned 5 s, then walks on at the normal speed.</summary>
    public IEnumerator LightTrapWork()
    {
        if (GTSoundManager.instance_ is { } sound) sound.PlayMusic(GTSoundManager.SoundName.NoiseSoundSFX);
        SetSpeed(0f);
        Play("stundbynoise");
        yield return new WaitForSeconds(StunSeconds);
        SetSpeed(currentSpeed);
        Play("walk");
        Show(TrapObject(0), false);
    }

    /// <summary>The food trap: slips and is held 5 s, then walks on at the normal speed.</summary>
    public IEnumerator FoodTrapWork()
    {
        SetSpeed(0f);
        Play("slip");
        yield return new WaitForSeconds(StunSeconds);
        Play("walk");
        SetSpeed(currentSpeed);
        Show(TrapObject(1), false);
    }

    /// <summary>The injury trap: picks up the ring, then walks slowly.</summary>
    public IEnumerator RingTrapWork()
    {
        SetSpeed(0f);
        Play("pick");
        yield return new WaitForSeconds(2f);
        Show(TrapObject(2), false);
        Show(ringInHand, true);
        yield return new WaitForSeconds(3f);
        Play("walk");
        SetSpeed(InjuredSpeed);
    }

    /// <summary>The spell trap: held on the trap's spot behind the barrier for 2 s, then gone from the level.</summary>
    public IEnumerator SpellTrapWork()
    {
        SetSpeed(0f);
        Show(barrier, true);
        Play("idle");
        var trap = TrapObject(3);
        if (trap is not null) Transform.Position = trap.Transform.Position;
        yield return new WaitForSeconds(2f);
        GameObject.SetActive(false);
        Show(trap, false);
    }

    /// <summary>The trap caught on the leg: limps on at the slow speed.</summary>
    public void InjuryTrapWork()
    {
        Show(TrapObject(2), false);
        Show(legInjuryTrap, true);
        Play("injuredwalk");
        SetSpeed(InjuredSpeed);
    }
}
