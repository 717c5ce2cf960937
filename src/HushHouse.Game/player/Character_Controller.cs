using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Moves the child: it walks along its own forward direction and turns, by the stick, to face a heading measured
/// from the look camera's yaw; it jumps from the ground and switches between standing and crawling.
/// </summary>
public sealed class Character_Controller : Behaviour
{
    public Animator? animator_;
    public CharacterController? controller_;
    /// <summary>Forward/back stick value, -1 to 1.</summary>
    public float inputMove = 0f;
    /// <summary>Left/right stick value, -1 to 1.</summary>
    public float inputRotate = 0f;
    Vector3 moveDirection = Vector3.Zero;
    /// <summary>Vertical speed given by a jump, units per second.</summary>
    public float jumpSpeed = 25f;
    /// <summary>Vertical speed lost in every physics step.</summary>
    public float downAccel = 0.75f;
    /// <summary>Layers on which the child counts as standing.</summary>
    public LayerMask ground;
    /// <summary>Walking speed: smoothMove / 100 units per second for each unit of stick.</summary>
    public float smoothMove = 100f;
    public bool simM = true;
    public bool M = true;
    Vector3 vec = Vector3.Zero;
    /// <summary>Radius of the ground probe sphere.</summary>
    public float radius = 0.1f;
    /// <summary>How far the ground probe sphere travels down.</summary>
    public float dist = 0.1f;

    public const string SpeedParameter = "Speed";
    public const string StandParameter = "Stand";

    /// <summary>The current vertical speed (units per second).</summary>
    public float VerticalSpeed => moveDirection.Y;
    /// <summary>The horizontal displacement of the last physics step.</summary>
    public Vector3 LastDisplacement => vec;

    protected override void Awake()
    {
        animator_ ??= GetComponent<Animator>();
        controller_ ??= GetComponent<CharacterController>();
        if (controller_ is null) Log.Error($"{this}: the child has no character controller");
    }

    protected override void FixedUpdate()
    {
        if (controller_ is null) return;
        float step = Time.DeltaTime;
        float amount = MathF.Abs(inputMove) + MathF.Abs(inputRotate);
        vec = Transform.Forward * amount * step * (smoothMove / 100f);
        if (simM) controller_.SimpleMove(vec);
        if (M) controller_.Move(vec);
        animator_?.SetFloat(SpeedParameter, MathUtil.Clamp(amount * 2f, 0f, 1.99f));
        Jump();
        if (inputMove != 0f || inputRotate != 0f)
        {
            simM = true;
            float yaw = HeadingYaw(CameraYaw(), inputMove, inputRotate);
            Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.Euler(0f, yaw, 0f), 0.2f);
        }
        else simM = false;
    }

    /// <summary>The heading the stick asks for, in degrees, from the camera's yaw.</summary>
    public static float HeadingYaw(float cameraYaw, float move, float rotate)
    {
        float yaw = cameraYaw;
        float sign = 1f;
        if (move < 0f)
        {
            yaw += 180f;
            sign = -1f;
        }
        if (rotate != 0f) yaw += 90f * rotate * sign;
        return yaw;
    }

    static float CameraYaw()
    {
        var cam = Camera.Main;
        return cam is null ? 0f : cam.Transform.LocalEulerAngles.Y;
    }

    /// <summary>The vertical part of a physics step: a jump from the ground, otherwise falling.</summary>
    public void Jump()
    {
        if (controller_ is null) return;
        if (Input.GetButtonDown(GameActions.Jump) && Grounded()) moveDirection.Y = jumpSpeed;
        else moveDirection.Y -= downAccel;
        var flags = controller_.Move(moveDirection * Time.DeltaTime);
        // Landing ends the fall: without this the downward speed would keep growing while the child stands,
        // and stepping off a ledge after a while would drop it at that speed.
        if ((flags & CollisionFlags.Below) != 0 && moveDirection.Y < 0f) moveDirection.Y = 0f;
    }

    /// <summary>The ground probe: a small sphere cast down from just above the child's pivot.</summary>
    public bool Grounded()
    {
        if (ground.Value == 0) return false;
        var origin = Transform.Position + new Vector3(0f, 0.2f, 0f);
        return Physics.SphereCast(origin, radius, Vec.Down, dist, ground.Value, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Stand (true) or crawl (false); bound to the HUD's stand and crawl buttons.</summary>
    public void Standing(bool flag)
    {
        animator_?.SetBool(StandParameter, flag);
        var ui = GTGamePlayUIManager.instance;
        if (ui is null) return;
        ui._jumpButton?.SetActive(flag);
        ui._crawlButton?.SetActive(flag);
        ui._standButton?.SetActive(!flag);
    }
}
