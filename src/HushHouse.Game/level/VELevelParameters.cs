using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The record of one level: start point, enemy, patrol points, goal and cut scenes.</summary>
public sealed class VELevelParameters : Behaviour
{
    /// <summary>The record whose component was created last: the running level.</summary>
    static readonly RunLocal<VELevelParameters?> instanceOfRun = new();
    public static VELevelParameters? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    public bool _haveCutScene = false;
    public bool _haveIntermediateCutScene = false;
    /// <summary>Length of the end cut scene in seconds.</summary>
    public int cutSceneTime = 5;
    /// <summary>Length of the intermediate cut scene in seconds.</summary>
    public int intermediateCutSceneTime = 5;
    public GameObject? _cutScene;
    public GameObject? _intermediateCutScene;
    /// <summary>Where the child starts the level.</summary>
    [Required] public Transform? _playerPos;
    public GameObject? _Enemy;
    public Transform[] _grannyPoints = Array.Empty<Transform>();
    public GameObject? _destinationPoint;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
