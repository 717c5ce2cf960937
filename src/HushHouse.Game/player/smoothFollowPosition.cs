using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Keeps the camera a set distance behind (along world -Z) its target after every frame, easing its height.</summary>
public sealed class smoothFollowPosition : Behaviour
{
    [Required] public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 0f;

    Vector3 lastTarget;
    bool followed;
    CameraClearance? clearance;

    /// <summary>A target moving farther than this in one frame was put somewhere (a level's start, a vent): the height follows at once.</summary>
    public const float JumpDistance = 1f;

    protected override void Start() => clearance = GetComponent<CameraClearance>();

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        float wantedHeight = target.Position.Y + height;
        float newHeight = MathUtil.Lerp(Transform.Position.Y, wantedHeight, heightDamping * Time.DeltaTime);
        // eased heights would let the view sink or rise through the floor after the child was put elsewhere
        bool moved = !followed || Vector3.Distance(lastTarget, target.Position) > JumpDistance;
        if (moved && heightDamping > 0f) newHeight = wantedHeight;
        followed = true;
        lastTarget = target.Position;
        var p = target.Position - Vec.Forward * distance;
        p.Y = newHeight;
        Transform.Position = p;
        clearance?.Settle(target);
    }
}
