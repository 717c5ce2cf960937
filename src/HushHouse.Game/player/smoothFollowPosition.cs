using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Keeps the camera a set distance behind (along world -Z) its target after every frame, easing its height.</summary>
public sealed class smoothFollowPosition : Behaviour
{
    [Required] public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 0f;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        float wantedHeight = target.Position.Y + height;
        float newHeight = MathUtil.Lerp(Transform.Position.Y, wantedHeight, heightDamping * Time.DeltaTime);
        var p = target.Position - Vec.Forward * distance;
        p.Y = newHeight;
        Transform.Position = p;
    }
}
