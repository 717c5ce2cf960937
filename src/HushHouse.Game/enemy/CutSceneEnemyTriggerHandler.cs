using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>When the character carrying it walks into a "PlayAnimation" spot, another object plays a given state.</summary>
public sealed class CutSceneEnemyTriggerHandler : Behaviour
{
    public string _Animation = "";
    public GameObject? _gameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GTConstants.kTagPlayAnimation)) return;
        if (_gameObject is null || _gameObject.IsDestroyed) return;
        _gameObject.GetComponent<Animator>()?.Play(_Animation);
    }
}
