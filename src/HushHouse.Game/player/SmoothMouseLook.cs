using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The look camera: accumulates the look amounts into a yaw and a limited pitch and eases the camera towards them.
/// </summary>
public sealed class SmoothMouseLook : Behaviour
{
    public InputControl? InputComponent;
    /// <summary>Degrees of turn per unit of look amount.</summary>
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    float minimumX = -360f;
    float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;
    public float rotationX = 0f;
    public float rotationY = 0f;
    public Quaternion xQuaternion = Quaternion.Identity;
    public Quaternion yQuaternion = Quaternion.Identity;
    /// <summary>Easing rate of the camera rotation (share of the remaining angle per 1/60 s).</summary>
    public float smoothSpeed = 0.35f;
    public Quaternion originalRotation = Quaternion.Identity;
    public Transform? myTransform;
    public bool invertVerticalLook = false;

    protected override void Start()
    {
        InputComponent = GetComponent<InputControl>();
        if (InputComponent is null) Log.Error($"{this}: no InputControl beside it");
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.FreezeRotation = true;
        myTransform = Transform;
        var parent = Transform.Parent;
        if (parent is null)
        {
            Log.Error($"{this}: the look camera needs a parent object");
        }
        else
        {
            var angles = parent.EulerAngles;
            originalRotation = Quat.Euler(angles.X, angles.Y, 0f);
        }
        sensitivityAmt = sensitivity;
    }

    /// <summary>Starts the view along the child's facing (the follow target's yaw) at the parent's pitch.</summary>
    public void SetCameraFirstLook()
    {
        var parent = Transform.Parent;
        float pitch = parent?.EulerAngles.X ?? 0f;
        var follow = GetComponent<smoothFollowPosition>();
        float yaw = follow?.target?.EulerAngles.Y ?? 0f;
        originalRotation = Quat.Euler(pitch, yaw, 0f);
    }

    protected override void Update()
    {
        float scale = Time.TimeScale;
        float smooth = Time.SmoothDeltaTime;
        if (!(scale > 0f) || !(smooth > 0f)) return;
        float lookX = InputComponent?.lookX ?? 0f;
        float lookY = InputComponent?.lookY ?? 0f;
        rotationX += lookX * sensitivityAmt * scale;
        if (invertVerticalLook) rotationY -= lookY * sensitivityAmt * scale;
        else rotationY += lookY * sensitivityAmt * scale;
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        xQuaternion = Quat.AngleAxis(rotationX, Vec.Up);
        yQuaternion = Quat.AngleAxis(rotationY, -Vec.Right);
        var target = originalRotation * xQuaternion * yQuaternion;
        var eased = Quat.Slerp(Transform.Rotation, target, smoothSpeed * smooth * 60f / scale);
        var angles = Quat.ToEuler(eased);
        Transform.Rotation = Quat.Euler(angles.X, angles.Y, 0f);
    }

    /// <summary>The remainder of the angle by 360 (with the angle's sign), clamped to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max) => MathUtil.Clamp(angle % 360f, min, max);
}
