using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// On the child: the first time it sees the enemy from under 8 units, pauses the game and opens the trap tutorial
/// with the arrow over the enemy.
/// </summary>
public sealed class PlayerSight : Behaviour
{
    /// <summary>Under this distance the first sight opens the trap tutorial.</summary>
    public const float TutorialDistance = 8f;

    public GTGamePlayUIManager? _GUIManager;
    /// <summary>The adult to look for; when unset or inactive, the running level's adult (each level record has its own).</summary>
    public GameObject? _Enemy;
    [Required] public GameObject? eyeSightObject;
    public LayerMask myLayer = Physics.DefaultRaycastLayers;
    public float distance;
    public float rayLength;
    [NonSerializedField] public RaycastHit vision;

    GameObject? Enemy()
    {
        if (_Enemy is { IsDestroyed: false, ActiveInHierarchy: true }) return _Enemy;
        var levelEnemy = VELevelParameters.instance?._Enemy;
        return levelEnemy is { IsDestroyed: false, ActiveInHierarchy: true } ? levelEnemy : null;
    }

    protected override void Update()
    {
        if (Enemy() is not { } enemy) return;
        distance = Vector3.Distance(enemy.Transform.Position, Transform.Position);
        rayLength = distance;
        var from = EyeSight.Aim(eyeSightObject, Transform, enemy.Transform.Position);
        if (!Physics.Raycast(from.Position, from.Forward, out vision, rayLength, myLayer)) return;
        if (Prefs.GetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 0) != 0) return;
        if (!vision.Collider.CompareTag("Enemy") || !(distance < TutorialDistance)) return;
        Time.TimeScale = 0f;
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        if (TrapsHandler.instance?.arrow is { IsDestroyed: false } arrow) arrow.SetActive(true);
        if (_GUIManager?._TrapsTutorialPanel is { IsDestroyed: false } panel) panel.SetActive(true);
    }
}
