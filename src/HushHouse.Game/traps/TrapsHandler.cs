using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// On the enemy: springs the trap objects its trigger volume meets (noise stuns, food trips, the ring slows, the
/// spell removes the enemy) and carries the tutorial arrow over the enemy.
/// </summary>
public sealed class TrapsHandler : Behaviour
{
    static readonly RunLocal<TrapsHandler?> instanceOfRun = new();
    public static TrapsHandler? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    /// <summary>Speed of the slowed walk after the injury trap.</summary>
    public const float InjuredSpeed = 2f;
    /// <summary>Share of the normal walk an adult limps at when his normal walk is no faster than <see cref="InjuredSpeed"/>.</summary>
    public const float InjuredShare = 0.6f;

    /// <summary>
    /// The slowed walk after the ring: <see cref="InjuredSpeed"/>, or <see cref="InjuredShare"/> of the normal walk for
    /// an adult who walks no faster than that, so the ring slows every adult.
    /// </summary>
    public float InjuredWalkSpeed => currentSpeed > InjuredSpeed ? InjuredSpeed : currentSpeed * InjuredShare;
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
    // What the running effect routines still owe the enemy if they are cut short (the enemy is hidden for a cut
    // scene and its routines stop with it): the speed to walk on at, the trap objects to clear, the ring to show.
    int holding;
    bool ringOwed;
    bool spellOwed;
    bool removedBySpell;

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

    // A routine cut short by the enemy's deactivation ends here as it would have ended on its own, so the adult
    // walks again when a cut scene gives it back; an adult held by the spell circle stays gone.
    protected override void OnDisable()
    {
        dueCount = 0;
        if (spellOwed) { spellOwed = false; removedBySpell = true; Show(TrapObject(3), false); }
        if (holding > 0)
        {
            holding = 0;
            Show(TrapObject(0), false);
            Show(TrapObject(1), false);
            SetSpeed(currentSpeed);
            Play("walk");
        }
        if (ringOwed)
        {
            ringOwed = false;
            Show(TrapObject(2), false);
            Show(ringInHand, true);
            SetSpeed(InjuredWalkSpeed);
        }
    }

    protected override void OnEnable()
    {
        if (removedBySpell) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var at = Transform.Position;
        if (go.CompareTag(GTConstants.kTagTrap)) { SoundCaptions.Say(SoundCaptions.NoiseTrap, at); LightTrapWork(); }
        else if (go.CompareTag(GTConstants.kTagFoodTrap)) { SoundCaptions.Say(SoundCaptions.FoodTrap, at); FoodTrapWork(); }
        else if (go.CompareTag(GTConstants.kTagInjuryTrap)) { SoundCaptions.Say(SoundCaptions.RingTrap, at); RingTrapWork(); }
        else if (go.CompareTag(GTConstants.kTagSpellTrap)) { SoundCaptions.Say(SoundCaptions.SpellTrap, at); SpellTrapWork(); }
    }

    // The effects under way: each trap's next step and the game time it is due, run from Update in the order they
    // fall due. A trap sprung makes nothing (a sequence per trap made its iterator, its handle and its waits).
    enum Step { NoiseOver, FoodOver, RingPicked, RingOver, SpellOver }

    readonly (Step What, double At)[] due = new (Step, double)[16];
    int dueCount;

    void After(float seconds, Step what)
    {
        if (dueCount == due.Length) return;
        due[dueCount++] = (what, Time.GameTime + (double)seconds);
    }

    protected override void Update()
    {
        // one step at a time, the earliest first: a step may add another (the ring's second wait)
        while (dueCount > 0)
        {
            int first = 0;
            for (int i = 1; i < dueCount; i++)
                if (due[i].At < due[first].At) first = i;
            if (due[first].At > Time.GameTime) return;
            var what = due[first].What;
            Array.Copy(due, first + 1, due, first, dueCount - first - 1);
            dueCount--;
            Run(what);
            if (!IsActiveAndEnabled) return;
        }
    }

    void Run(Step what)
    {
        switch (what)
        {
            case Step.NoiseOver:
                holding--;
                // a second trap sprung meanwhile holds him on till its own time is up
                if (holding == 0)
                {
                    SetSpeed(currentSpeed);
                    Play("walk");
                }
                Show(TrapObject(0), false);
                break;
            case Step.FoodOver:
                holding--;
                if (holding == 0)
                {
                    Play("walk");
                    SetSpeed(currentSpeed);
                }
                Show(TrapObject(1), false);
                break;
            case Step.RingPicked:
                Show(TrapObject(2), false);
                Show(ringInHand, true);
                After(3f, Step.RingOver);
                break;
            case Step.RingOver:
                holding--;
                ringOwed = false;
                Play("walk");
                SetSpeed(InjuredWalkSpeed);
                break;
            case Step.SpellOver:
                spellOwed = false;
                removedBySpell = true;
                Show(TrapObject(3), false);
                GameObject.SetActive(false);
                break;
        }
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
    public void LightTrapWork()
    {
        if (GTSoundManager.instance_ is { } sound) sound.PlayMusic(GTSoundManager.SoundName.NoiseSoundSFX);
        SetSpeed(0f);
        Play("stundbynoise");
        holding++;
        After(StunSeconds, Step.NoiseOver);
    }

    /// <summary>The food trap: slips and is held 5 s, then walks on at the normal speed.</summary>
    public void FoodTrapWork()
    {
        SetSpeed(0f);
        Play("slip");
        holding++;
        After(StunSeconds, Step.FoodOver);
    }

    /// <summary>The injury trap: picks up the ring (2 s), then walks slowly (after 3 s more).</summary>
    public void RingTrapWork()
    {
        SetSpeed(0f);
        Play("pick");
        holding++;
        ringOwed = true;
        After(2f, Step.RingPicked);
    }

    /// <summary>The spell trap: held on the trap's spot behind the barrier for 2 s, then gone from the level.</summary>
    public void SpellTrapWork()
    {
        SetSpeed(0f);
        Show(barrier, true);
        Play("idle");
        spellOwed = true;
        var trap = TrapObject(3);
        if (trap is not null) Transform.Position = trap.Transform.Position;
        After(2f, Step.SpellOver);
    }

    /// <summary>The trap caught on the leg: limps on at the slow speed.</summary>
    public void InjuryTrapWork()
    {
        Show(TrapObject(2), false);
        Show(legInjuryTrap, true);
        Play("injuredwalk");
        SetSpeed(InjuredWalkSpeed);
    }
}
