using System.Buffers;
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// An upright capsule moved by the game, not by forces: <see cref="Move"/> slides it along the solid colliders it
/// meets, climbs steps up to <see cref="StepOffset"/>, refuses slopes steeper than <see cref="SlopeLimit"/> and never
/// passes through a collider, however far one move goes. Trigger volumes never block it. It rests
/// <see cref="SkinWidth"/> away from the surfaces it touches. The capsule ignores the object's rotation.
/// </summary>
public sealed class CharacterController : Collider
{
    float radius = 0.5f;
    float height = 2f;
    float skinWidth = 0.08f;
    CharacterMotor? motor;
    float fallSpeed;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>Steepest slope, in degrees, the controller walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Highest step the controller walks up while it stands on the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(value, 1e-4f);
    }

    /// <summary>Touching the ground after the last move.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != CollisionFlags.None;

    /// <summary>Where the last move touched.</summary>
    [NonSerializedProperty]
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move covered divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool AlwaysMoving => true;
    internal override Quaternion ShapeRotation(Quaternion objectRotation) => Quaternion.Identity;

    internal override PhysicsShape BuildShape(Vector3 s)
    {
        float r = ScaledRadius(s);
        return PhysicsShape.Capsule(r, MathF.Max(0f, ScaledHeight(s) * 0.5f - r));
    }

    float ScaledRadius(Vector3 s) => radius * MaxAbs(s.X, s.Z);
    float ScaledHeight(Vector3 s) => height * MathF.Abs(s.Y);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it meets, and reports where it touched.
    /// Sends <see cref="Behaviour"/>.OnControllerColliderHit to the behaviours of this object for every contact.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (body is null || system is null)
        {
            Log.Warning($"{this}: Move called on a controller that is not active");
            return CollisionFlags.None;
        }
        system.SyncAll();
        var t = Transform;
        var scale = t.LossyScale;
        var m = motor ??= new CharacterMotor(system.World);
        m.Radius = ScaledRadius(scale);
        m.Height = ScaledHeight(scale);
        m.SkinWidth = skinWidth;
        m.StepOffset = StepOffset;
        m.SlopeLimit = SlopeLimit;
        m.Self = body;

        Vector3 start = t.TransformPoint(Center);
        Vector3 c = start;
        var flags = m.Move(ref c, motion, IsGrounded);
        Vector3 delta = c - start;
        if (delta != Vector3.Zero) t.Position += delta;
        SyncPose();
        CollisionFlags = flags;
        float dt = StepTime();
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;

        int count = m.Hits.Count;
        if (count > 0)
        {
            // Callbacks may move this controller again, which reuses the motor's list.
            var hits = ArrayPool<MotorHit>.Shared.Rent(count);
            m.Hits.CopyTo(hits);
            try
            {
                for (int i = 0; i < count && !IsDestroyed; i++) SendHit(hits[i]);
            }
            finally { ArrayPool<MotorHit>.Shared.Return(hits); }
        }
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (units per second; the vertical part is ignored) for this frame's time, falling
    /// with <see cref="Physics.Gravity"/> while not on the ground. Returns whether it stands on the ground afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (body is null)
        {
            Move(Vector3.Zero);
            return false;
        }
        float dt = StepTime();
        if (IsGrounded) fallSpeed = 0f;
        fallSpeed += Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) fallSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>The game time this move stands for: a whole physics step inside one, else the frame time.</summary>
    static float StepTime()
    {
        if (EngineRuntime.Current is null) return 0f;
        return Time.InFixedStep ? (Time.TimeScale > 0f ? Time.FixedDeltaTime : 0f) : Time.DeltaTime;
    }

    static readonly Dictionary<Type, bool> listensToHits = new();

    static bool ListensToHits(Type type)
    {
        if (listensToHits.TryGetValue(type, out bool yes)) return yes;
        var m = type.GetMethod("OnControllerColliderHit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            null, new[] { typeof(ControllerColliderHit) }, null);
        yes = m is not null && m.DeclaringType != typeof(Behaviour);
        listensToHits[type] = yes;
        return yes;
    }

    void SendHit(in MotorHit h)
    {
        if (h.Hit.Body.Owner is not Collider other) return;
        ControllerColliderHit? info = null;
        var go = GameObject;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour beh || beh.IsDestroyed || !beh.IsActiveAndEnabled || !ListensToHits(beh.GetType())) continue;
            info ??= new ControllerColliderHit(this, other, h.Hit.Point, h.Hit.Normal, h.MoveDirection, h.MoveLength);
            try { beh.CallOnControllerColliderHit(info); }
            catch (Exception ex) { Lifecycle.Report(beh, "OnControllerColliderHit", ex); }
            if (!go.ActiveInHierarchy) return;
        }
    }
}
