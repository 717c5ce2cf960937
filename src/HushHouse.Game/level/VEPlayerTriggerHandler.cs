using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// On the child: turns its trigger contacts into the level's events (goal, cut-scene points) and its small
/// interactions (hiding, air vents, doors turned with the HUD's door button).
/// </summary>
public sealed class VEPlayerTriggerHandler : Behaviour
{
    public delegate void PlayerReachedDestn();
    public delegate void PlayerReachedCutScene();

    /// <summary>The child entered the level's goal.</summary>
    static readonly RunLocal<PlayerReachedDestn?> onPlayerRachedHandlers = new();
    public static event PlayerReachedDestn? onPlayerRached
    {
        add => onPlayerRachedHandlers.Ref += value;
        remove => onPlayerRachedHandlers.Ref -= value;
    }
    /// <summary>The child entered a cut-scene point.</summary>
    static readonly RunLocal<PlayerReachedCutScene?> onCutScenePointHandlers = new();
    public static event PlayerReachedCutScene? onCutScenePoint
    {
        add => onCutScenePointHandlers.Ref += value;
        remove => onCutScenePointHandlers.Ref -= value;
    }

    static readonly RunLocal<VEPlayerTriggerHandler?> instanceOfRun = new();
    public static VEPlayerTriggerHandler? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    /// <summary>Owner of the door hint and the door button.</summary>
    [Required] public GTGamePlayUIManager? _UIManager;
    /// <summary>Speed factor of the door rotation.</summary>
    public float SmoothRotation = 1f;
    public Vector3 startAngle = Vector3.Zero;
    public Vector3 openAngle = Vector3.Zero;
    public Transform? doorParent;
    public Transform? doorOBJ;
    public bool localBool = false;
    public bool directionBool = true;
    /// <summary>The door button was pressed and not yet served.</summary>
    public bool opendoorCALL = false;

    public const string HiddenTag = "invisible";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(GTConstants.kTagDestination)) ReachedDestination();
        if (go.CompareTag(GTConstants.kTagHiddenPoint)) GameObject.Tag = HiddenTag;
        if (go.CompareTag(GTConstants.kTagAirVentPoint)) EnterAirVent(go);
        if (go.CompareTag(GTConstants.kTagCutScenePoint))
        {
            onCutScenePointHandlers.Value?.Invoke();
            go.SetActive(false);
        }
    }

    /// <summary>The level's goal is reached: by entering the goal volume, or by putting the carried thing down at its drop spot.</summary>
    public void ReachedDestination() => onPlayerRachedHandlers.Value?.Invoke();

    void EnterAirVent(GameObject vent)
    {
        if (!int.TryParse(vent.Name, System.Globalization.NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            Log.Error($"{this}: air vent entry {vent.Path} is not named with the number of its opening");
            return;
        }
        if (AirVentScript.instance is null)
        {
            Log.Error($"{this}: no air vent openings in this level");
            return;
        }
        AirVentScript.instance.MoveKidFromAirVent(GameObject, index);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(GTConstants.kTagDoor)) return;
        ShowDoorControls(true);
        if (!opendoorCALL) return;
        ShowDoorControls(false);
        localBool = true;
        opendoorCALL = false;
        doorParent = other.Transform.Parent;
        if (doorParent is null || doorParent.ChildCount == 0)
        {
            Log.Error($"{this}: door volume {other.GameObject.Path} has no door leaf beside it");
            doorOBJ = null;
            localBool = false;
            return;
        }
        doorOBJ = doorParent.GetChild(0);
        SoundCaptions.Say(SoundCaptions.DoorOpens, doorOBJ.Position);
        var angles = doorOBJ.LocalEulerAngles;
        directionBool = angles.Z > 45f;
        startAngle = new Vector3(angles.X, angles.Y, 0f);
        openAngle = new Vector3(angles.X, angles.Y, 90f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(GTConstants.kTagDoor)) ShowDoorControls(false);
        if (go.CompareTag(GTConstants.kTagHiddenPoint))
        {
            Log.Info("//////////////// HiddenPoint Exit ^^^^^^^^^^");
            GameObject.Tag = GTConstants.kTagPlayer;
        }
    }

    protected override void Update()
    {
        if (doorOBJ is null || doorOBJ.IsDestroyed || !localBool) return;
        float t = Time.DeltaTime * SmoothRotation;
        if (t >= 0.95f) localBool = false;
        var target = directionBool ? startAngle : openAngle;
        doorOBJ.LocalEulerAngles = SlerpVector(doorOBJ.LocalEulerAngles, target, t);
    }

    void ShowDoorControls(bool show)
    {
        if (_UIManager is null) return;
        _UIManager._DoorInteractiveText?.SetActive(show);
        _UIManager._DoorInvisibleButton?.SetActive(show);
    }

    /// <summary>
    /// Interpolates two vectors along the great circle of their directions, with the length interpolated linearly;
    /// a zero-length end falls back to a straight line (it has no direction to turn from). The fraction is clamped to [0, 1].
    /// </summary>
    public static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        Vector3 axis;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: any perpendicular plane will do.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        else
        {
            axis = Vector3.Cross(a, b);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, turn) * length;
    }
}
