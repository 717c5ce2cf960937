using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Turns the touch pad's (and on the desktop the mouse's) movement into look amounts every physics step.</summary>
public sealed class InputControl : Behaviour
{
    public string lookStringX = "Joystick Look X";
    public string lookStringY = "Joystick Look Y";
    /// <summary>True adds the linear touch term instead of the mouse axes.</summary>
    public bool mobileInput = false;
    /// <summary>Length below which the curved look vector counts as zero.</summary>
    public float deadzone = 0.2f;
    public float accelerationSpeedSmoothF = 1f;
    public float accelerationValueBASIC = 1f;
    Vector2 lookInput = Vector2.Zero;
    public float lookX = 0f;
    public float lookY = 0f;

    public Vector2 LookInput => lookInput;

    protected override void FixedUpdate()
    {
        float ax = Input.GetAxis(lookStringX);
        float ay = Input.GetAxis(lookStringY);
        float dt = Time.SmoothDeltaTime;
        lookInput = DeadZone(new Vector2(Curve(ax, dt), Curve(ay, dt)), deadzone);
        if (mobileInput)
        {
            lookX = lookInput.X + accelerationValueBASIC * ax * dt * 600f;
            lookY = lookInput.Y + accelerationValueBASIC * ay * dt * 600f;
        }
        else
        {
            lookX = Input.GetAxisRaw("Mouse X") + lookInput.X;
            lookY = Input.GetAxisRaw("Mouse Y") + lookInput.Y;
        }
    }

    /// <summary>The signed square response: small movements damped, large ones amplified.</summary>
    public float Curve(float v, float smoothDeltaTime) => accelerationSpeedSmoothF * smoothDeltaTime * 60f * v * MathF.Abs(v);

    /// <summary>
    /// Zero below the dead zone; at and above it the vector is rescaled along itself to (length - zone) / (1 - zone).
    /// A zero vector stays zero and a zone of 1 or more lets nothing through (both would divide by zero).
    /// </summary>
    public static Vector2 DeadZone(Vector2 v, float zone)
    {
        float length = v.Length();
        if (length < zone || length <= 0f || zone >= 1f) return Vector2.Zero;
        return v / length * ((length - zone) / (1f - zone));
    }
}
