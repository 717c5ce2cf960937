using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Turns a tricycle's or bicycle's front wheel every physics step at the rolling rate of its radius.</summary>
public sealed class TricycleScript : Behaviour
{
    public Transform? FT;
    public float speed = 10f;
    public float wheelRadius = 10f;

    /// <summary>Degrees a wheel of <paramref name="radius"/> turns when rolling at <paramref name="groundSpeed"/> for <paramref name="seconds"/>; 0 for a radius that is not positive.</summary>
    public static float RollDegrees(float groundSpeed, float seconds, float radius)
        => radius > 0f ? groundSpeed * seconds / radius * 57.29578f : 0f;

    protected override void FixedUpdate()
    {
        FT?.Rotate(new System.Numerics.Vector3(RollDegrees(speed, Time.DeltaTime, wheelRadius), 0f, 0f), Space.Self);
    }
}
