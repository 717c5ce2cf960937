/*
 * Aims its object at the target's position in the physics step. For the eased mode, Start adds a
 * child that takes the exact aim, and each step blends the object's own rotation part of the way
 * towards it.
 */
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Turns its object towards a target every physics step: at once (def), eased (t1), or not at all (t2).</summary>
public sealed class lookAtTargetZ : Behaviour
{
#pragma warning disable CS8981 // the game's own name for the aiming modes
    public enum t { def = 0, t1 = 1, t2 = 2 }
#pragma warning restore CS8981

    public t type = t.def;
    public float speed = 0f;
    public Transform? target;
    Transform? aim;

    protected override void Start()
    {
        // Only a type of t1 at this moment gets the helper; switching to t1 later leaves aim null,
        // and the object stays still.
        if (type != t.t1) return;
        var go = new GameObject(Name + " aim");
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        aim = go.Transform;
    }

    protected override void FixedUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        switch (type)
        {
            case t.def:
                Transform.LookAt(target.Position);
                break;
            case t.t1:
                if (aim is null) return;
                aim.LookAt(target.Position);
                // A speed of 25 covers a quarter of the remaining turn per step.
                Transform.Rotation = Quat.Lerp(Transform.Rotation, aim.Rotation, speed * 0.01f);
                break;
        }
    }
}
