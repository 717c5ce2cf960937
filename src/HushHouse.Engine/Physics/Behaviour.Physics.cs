namespace HushHouse.Engine;

public abstract partial class Behaviour
{
    /// <summary>A collider started to overlap a trigger volume of this object, or this object's collider entered one (first physics step).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every later physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended, also because one side was deactivated, disabled or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>This object's character controller touched a collider during a move.</summary>
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);
}
