using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>A checkpoint volume: the child touching it reveals the next one of the chain and removes this one.</summary>
public sealed class CheckPointsScript : Behaviour
{
    public GameObject? nextCheckPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GTConstants.kTagPlayer)) return;
        nextCheckPoint?.SetActive(true);
        GameObject.SetActive(false);
    }
}
