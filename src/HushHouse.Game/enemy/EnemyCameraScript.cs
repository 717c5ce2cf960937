using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Keeps its camera at a fixed world offset from the enemy, looking along the world's forward axis.</summary>
public sealed class EnemyCameraScript : Behaviour
{
    /// <summary>The adult to follow; set by the scene instance (a missing adult is logged once).</summary>
    public GameObject? _Enemy;
    public Vector3 pivotOffset = new(0f, 1f, 0f);
    public Vector3 camOffset = new(0.4f, 0.5f, -2f);

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    bool reportedMissing;

    void Follow()
    {
        if (_Enemy is null || _Enemy.IsDestroyed)
        {
            if (!reportedMissing) { reportedMissing = true; Log.Error($"{this}: _Enemy is not set"); }
            return;
        }
        Transform.Position = _Enemy.Transform.Position + pivotOffset + camOffset;
        Transform.Rotation = Quaternion.Identity;
    }
}
