using System.Numerics;

using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Plays a character's walk, run and crawl at the pace it really moves, so its feet (a crawler's knees and hands)
/// stay where they touch the floor instead of sliding. Each frame it measures how fast the character crosses the
/// floor and sets the animator's <see cref="parameter"/>, which the moving states take as their speed multiplier
/// ("speedParameter" in the controller): the measured speed over the speed at which that state's clip carries a
/// planted foot back, for this figure's leg length.
/// </summary>
public sealed class StrideMatch : Behaviour
{
    /// <summary>The animator's float parameter the moving states multiply their speed by.</summary>
    public string parameter = "StrideRate";
    /// <summary>Slowest and fastest playback, so a shuffle or a shove never freezes or races the legs.</summary>
    public float minRate = 0.5f;
    public float maxRate = 3f;
    /// <summary>Hip joint to sole of the drawn figure in its own units; 0 takes it from the cast member its <see cref="HumanoidRenderer"/> looks like.</summary>
    public float legLength;

    Animator? animator;
    Vector3 last;
    bool started;
    float speed;

    /// <summary>The ground speed last measured (metres a second, smoothed).</summary>
    public float MeasuredSpeed => speed;
    /// <summary>The rate last set.</summary>
    public float Rate { get; private set; } = 1f;

    protected override void LateUpdate()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        if (animator is null) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        if (!started || !(dt > 0))
        {
            last = position;
            started = true;
            return;
        }
        var moved = position - last;
        last = position;
        moved.Y = 0;
        float now = moved.Length() / dt;
        // a teleport (a vent, a level start) is no step
        if (now > 20f) now = speed;
        speed += (now - speed) * Math.Clamp(dt * 10f, 0f, 1f);

        var info = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        if (info.State is not { SpeedParameterIndex: >= 0 } state) return;
        float natural = StrideSpeed.PerLegLength(state) * LegLength();
        Rate = natural > 1e-3f && speed > 0.02f ? Math.Clamp(speed / natural, minRate, maxRate) : 1f;
        animator.SetFloat(parameter, Rate);
    }

    float LegLength()
    {
        float own = legLength > 0 ? legLength : GetComponent<HumanoidRenderer>() is { } h && CastProportions.Of(h.Look) is { } p ? p.LegLength : RigLeg;
        return own * MathF.Abs(Transform.LossyScale.Y);
    }

    static readonly float RigLeg = HumanoidRig.RestOffset(0).Y + HumanoidRig.RestOffset((int)HumanBodyBones.LeftUpperLeg).Y;
}
