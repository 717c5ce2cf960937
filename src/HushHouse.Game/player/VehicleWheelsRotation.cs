using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Turns the four wheels of a vehicle prop every frame at the rolling rate of their radius.</summary>
public sealed class VehicleWheelsRotation : Behaviour
{
    public Transform? FL, FR, RL, RR;
    public float speed;
    public float wheelRadius;

    protected override void Update()
    {
        var turn = new System.Numerics.Vector3(TricycleScript.RollDegrees(speed, Time.DeltaTime, wheelRadius), 0f, 0f);
        FL?.Rotate(turn, Space.Self);
        FR?.Rotate(turn, Space.Self);
        RL?.Rotate(turn, Space.Self);
        RR?.Rotate(turn, Space.Self);
    }
}
