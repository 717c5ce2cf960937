namespace HushHouse.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// Called by the animator on the same object after it has posed the character, once per layer that has an IK pass.
    /// Set IK goals and the look-at here; they hold for this frame only.
    /// </summary>
    protected virtual void OnAnimatorIK(int layerIndex) { }

    internal void CallOnAnimatorIK(int layerIndex) => OnAnimatorIK(layerIndex);
}
