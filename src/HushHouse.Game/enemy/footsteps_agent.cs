using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Draws a trail of footprints from a start to an end point: a guide agent (one per floor, chosen by height) walks
/// the way and a footprint from the pool under <see cref="binFoots"/> is dropped at its feet every <see cref="timeF"/> s
/// of game time.
/// </summary>
public sealed class footsteps_agent : Behaviour
{
    /// <summary>Within this distance of the end the guide has arrived.</summary>
    public const float ArrivalDistance = 1.5f;

    [NonSerializedField] public NavMeshAgent? navAgent;
    /// <summary>The candidate guides, one per floor.</summary>
    public NavMeshAgent?[] listAgents = Array.Empty<NavMeshAgent?>();
    public GameObject? startPos;
    public GameObject? endPos;
    [Required] public GameObject? binFoots;
    [Required] public GameObject? footPrefab;
    public float timeF = 0.25f;
    public int index;
    public Vector3 offsetPlayerPosition;
    [NonSerializedField] public GameObject? ggg;

    bool reportedNoGuide;

    /// <summary>
    /// Footprints copied into the pool, hidden, as the level starts: a trail no longer than that takes its prints
    /// from the pool, so laying it in play copies no template.
    /// </summary>
    public int poolAtStart;

    protected override void Start()
    {
        if (binFoots is null || binFoots.IsDestroyed || footPrefab is null || footPrefab.IsDestroyed) return;
        var pool = binFoots.Transform;
        while (pool.ChildCount < poolAtStart)
            GameObject.Instantiate(footPrefab, pool.Position, pool.Rotation, pool).SetActive(false);
        // the mark a trail laid from a given spot starts at, made with the pool rather than at the first trail
        if (poolAtStart > 0 && (ggg is null || ggg.IsDestroyed)) ggg = new GameObject("gggPOS");
    }

    /// <summary>Trail from the child's start position (plus the offset) to <paramref name="end"/>, at time scale 10.</summary>
    public void letsStart(Vector3 end)
    {
        Time.TimeScale = 10f;
        var level = VELevelParameters.instance;
        if (level?._playerPos is null)
        {
            Log.Error($"{this}: no level record with a start position to begin the trail at");
            return;
        }
        var start = level._playerPos.Position + offsetPlayerPosition;
        if (startPos is not null && !startPos.IsDestroyed) startPos.Transform.Position = start;
        assignAgent(start);
        CommonStart(start, end);
    }

    /// <summary>Trail from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void letsStart123(Vector3 start, Vector3 end)
    {
        assignAgent(start);
        if (ggg is null || ggg.IsDestroyed) ggg = new GameObject("gggPOS");
        ggg.Transform.Position = start;
        CommonStart(start, end);
    }

    /// <summary>Trail from <see cref="startPos"/> to <see cref="endPos"/>.</summary>
    public void letsStart123()
    {
        Time.TimeScale = 0f;
        index = 0;
        undoAllFoots();
        var from = PositionOf(startPos);
        assignAgent(from ?? Transform.Position);
        if (!GuideReady()) { Time.TimeScale = 1f; return; }
        var guide = navAgent!;
        guide.GameObject.SetActive(false);
        if (from is { } p) guide.Transform.Position = p + Vector3.UnitY;
        guide.GameObject.SetActive(true);
        Time.TimeScale = 1f;
        guide.IsStopped = false;
        SendGuide(guide);
    }

    /// <summary>Trail from <see cref="startPos"/> to <see cref="endPos"/> with the current guide, at time scale 10.</summary>
    public void myStart()
    {
        Time.TimeScale = 10f;
        if (!GuideReady()) return;
        var guide = navAgent!;
        guide.GameObject.SetActive(false);
        index = 0;
        undoAllFoots();
        guide.UpdatePosition = true;
        guide.UpdateRotation = true;
        guide.UpdateUpAxis = true;
        if (PositionOf(startPos) is { } p) guide.Transform.Position = p;
        guide.GameObject.SetActive(true);
        SendGuide(guide);
    }

    public void setSpeed(float spd)
    {
        if (navAgent is not null) navAgent.Speed = spd;
    }

    /// <summary>Sets the trail's end and takes its start from the level record once that exists.</summary>
    public void goToThisTransform123(GameObject TT)
    {
        endPos = TT;
        SendMessage("GT5");
    }

    public void GT5() => StartCoroutine(WaitForLevelStart());

    IEnumerator WaitForLevelStart()
    {
        yield return new WaitUntil(() => VELevelParameters.instance is not null);
        var at = VELevelParameters.instance!._playerPos;
        startPos = at is null || at.IsDestroyed ? null : at.GameObject;
    }

    /// <summary>Stops the guide and hides every footprint; the pool keeps them for the next trail.</summary>
    public void undoAllFoots()
    {
        if (navAgent is not null && !navAgent.IsDestroyed && navAgent.GameObject.ActiveInHierarchy && navAgent.IsOnNavMesh)
            navAgent.IsStopped = true;
        StopLaying();
        if (binFoots is null || binFoots.IsDestroyed) return;
        var pool = binFoots.Transform;
        for (int i = 0; i < pool.ChildCount; i++) pool.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>Picks the guide whose height is nearest <paramref name="pos"/>'s (the earlier one on a tie) and stops it.</summary>
    public void assignAgent(Vector3 pos)
    {
        float best = 1000f;
        int chosen = 10;
        for (int i = 0; i < listAgents.Length; i++)
        {
            var a = listAgents[i];
            if (a is null || a.IsDestroyed) continue;
            float d = MathF.Abs(a.Transform.Position.Y - pos.Y);
            if (d < best) { best = d; chosen = i; }
        }
        if (chosen >= listAgents.Length)
        {
            // No guide within reach of this floor: the trail cannot be laid.
            navAgent = null;
            if (!reportedNoGuide)
            {
                reportedNoGuide = true;
                Log.Error($"{this}: no guide agent in listAgents is within 1000 units of height {pos.Y}");
            }
            return;
        }
        navAgent = listAgents[chosen];
        if (navAgent!.IsOnNavMesh) navAgent.IsStopped = true;
    }

    bool GuideReady() => navAgent is not null && !navAgent.IsDestroyed;

    void CommonStart(Vector3 start, Vector3 end)
    {
        if (!GuideReady()) return;
        var guide = navAgent!;
        guide.GameObject.SetActive(false);
        if (endPos is not null && !endPos.IsDestroyed) endPos.Transform.Position = end;
        index = 0;
        undoAllFoots();
        guide.UpdatePosition = true;
        guide.UpdateRotation = true;
        guide.UpdateUpAxis = true;
        guide.Transform.Position = start;
        guide.GameObject.SetActive(true);
        guide.IsStopped = false;
        SendGuide(guide);
    }

    void SendGuide(NavMeshAgent guide)
    {
        if (PositionOf(endPos) is { } end && guide.IsOnNavMesh) guide.SetDestination(end);
        laying = true;
        layingFrom = Time.FrameCount;
        sinceFootprint = 0f;
    }

    static Vector3? PositionOf(GameObject? go) => go is null || go.IsDestroyed ? null : go.Transform.Position;

    // the trail being laid: a footprint at the guide's feet every timeF seconds of game time from the frame after
    // it set off, counted here rather than in a sequence so that laying a trail in play allocates nothing
    bool laying;
    int layingFrom;
    float sinceFootprint;

    void StopLaying()
    {
        laying = false;
        StopAllCoroutines();
    }

    void LayDue()
    {
        sinceFootprint += Time.DeltaTime;
        if (sinceFootprint < timeF) return;
        sinceFootprint = 0f;
        if (binFoots is null || binFoots.IsDestroyed || navAgent is null || navAgent.IsDestroyed)
        {
            laying = false;
            return;
        }
        var pool = binFoots.Transform;
        var at = navAgent.Transform;
        if (index < pool.ChildCount)
        {
            var foot = pool.GetChild(index);
            foot.GameObject.SetActive(true);
            foot.SetPositionAndRotation(at.Position, at.Rotation);
        }
        else if (footPrefab is not null)
        {
            GameObject.Instantiate(footPrefab, at.Position, at.Rotation, pool).SetActive(true);
        }

        index++;
    }

    protected override void Update()
    {
        if (navAgent is null || navAgent.IsDestroyed)
        {
            laying = false;
            return;
        }
        if (PositionOf(endPos) is { } end && Vector3.Distance(navAgent.Transform.Position, end) < ArrivalDistance)
        {
            if (navAgent.IsOnNavMesh) navAgent.IsStopped = true;
            StopLaying();
            return;
        }
        if (laying && Time.FrameCount != layingFrom) LayDue();
    }
}
