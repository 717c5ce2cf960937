using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Keeps a camera looking at its target every frame.</summary>
public sealed class CameraScript : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.LookAt(target.Position, Vec.Up);
    }
}
