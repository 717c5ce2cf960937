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

    /// <summary>Height of the body while crawling: low enough to slip under a bed (0.4 m clear).</summary>
    public float crawlHeight = 0.3f;
    /// <summary>Highest step a crawling child climbs: a standing child's step lift would knock it against a bed frame.</summary>
    public float crawlStepOffset = 0.03f;
    float standHeight;
    float standCenterY;
    float standStepOffset;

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
        if (controller_ is null)
        {
            Log.Error($"{this}: the child has no character controller");
        }
        else
        {
            standHeight = controller_.Height;
            standCenterY = controller_.Center.Y;
            standStepOffset = controller_.StepOffset;
        }
    }

    /// <summary>True while the child crawls (its body lowered to <see cref="crawlHeight"/>).</summary>
    public bool IsCrawling { get; private set; }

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
        else
        {
            simM = false;
        }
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

    /// <summary>
    /// The stick (forward/back, left/right) that turns the child towards <paramref name="worldYaw"/> with one unit of
    /// stick in all, the look camera facing <paramref name="cameraYaw"/>: the inverse of <see cref="HeadingYaw"/>.
    /// </summary>
    public static (float Move, float Rotate) StickFor(float cameraYaw, float worldYaw)
    {
        float d = ((worldYaw - cameraYaw) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(d) <= 90f)
        {
            float r = d / 90f;
            return (1f - MathF.Abs(r), r);
        }
        float back = d > 0f ? (180f - d) / 90f : (-180f - d) / 90f;
        return (-(1f - MathF.Abs(back)), back);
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
        // full hands: no jumping with the carried thing
        if (PlayInput.ButtonDown(GameActions.Jump) && IsStanding && Grounded() && !CarryCourse.HandsFull) moveDirection.Y = jumpSpeed;
        else moveDirection.Y -= downAccel;
        var flags = controller_.Move(moveDirection * Time.DeltaTime);
        // Landing ends the fall: without this the downward speed would keep growing while the child stands,
        // and stepping off a ledge after a while would drop it at that speed.
        if ((flags & CollisionFlags.Below) != CollisionFlags.None && moveDirection.Y < 0f) moveDirection.Y = 0f;
    }

    /// <summary>The posture the animator holds: a crawling child cannot jump, whichever key or button asks.</summary>
    public bool IsStanding => animator_ is null || animator_.GetBool(StandParameter);

    /// <summary>The ground probe: a small sphere cast down from just above the child's pivot.</summary>
    public bool Grounded()
    {
        if (ground.Value == 0) return false;
        var origin = Transform.Position + new Vector3(0f, 0.2f, 0f);
        return Physics.SphereCast(origin, radius, Vec.Down, dist, ground.Value, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// Stand (true) or crawl (false); bound to the HUD's stand and crawl buttons. Crawling lowers the body so the child
    /// fits under furniture; standing up under something too low is refused and the child keeps crawling.
    /// </summary>
    public void Standing(bool flag)
    {
        if (!flag && CarryCourse.HandsFull)
        {
            Log.Info($"{this}: hands full, the child cannot crawl while carrying");
            return;
        }
        if (flag && IsCrawling && !RoomToStand())
        {
            Log.Info($"{this}: no room to stand up here");
            return;
        }
        IsCrawling = !flag && controller_ is not null;
        if (controller_ is not null && standHeight > 0f)
        {
            float h = flag ? standHeight : MathF.Min(crawlHeight, standHeight);
            controller_.Height = h;
            controller_.Center = new Vector3(controller_.Center.X, flag ? standCenterY : standCenterY - (standHeight - h) * 0.5f, controller_.Center.Z);
            controller_.StepOffset = flag ? standStepOffset : MathF.Min(crawlStepOffset, standStepOffset);
        }
        animator_?.SetBool(StandParameter, flag);
        var ui = GTGamePlayUIManager.instance;
        if (ui is null) return;
        ui._jumpButton?.SetActive(flag);
        ui._crawlButton?.SetActive(flag);
        ui._standButton?.SetActive(!flag);
    }

    /// <summary>Whether the standing body would fit where the child crawls: nothing solid above its crawling height.</summary>
    public bool RoomToStand()
    {
        if (controller_ is null || standHeight <= 0f) return true;
        float r = MathF.Max(controller_.Radius - 0.02f, 0.01f);
        var bottom = Transform.Position + new Vector3(0f, controller_.Center.Y - controller_.Height * 0.5f + r + 0.02f, 0f);
        float rise = standHeight - 2f * r - 0.02f;
        if (rise <= 0f) return true;
        int mask = ground.Value != 0 ? ground.Value : Physics.DefaultRaycastLayers;
        return !Physics.SphereCast(bottom, r, Vec.Up, rise, mask, QueryTriggerInteraction.Ignore);
    }
}
