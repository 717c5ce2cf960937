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
        float ax = PlayInput.Axis(lookStringX);
        float ay = PlayInput.Axis(lookStringY);
        float dt = Time.SmoothDeltaTime;
        lookInput = DeadZone(new Vector2(Curve(ax, dt), Curve(ay, dt)), deadzone);
        if (mobileInput)
        {
            lookX = lookInput.X + accelerationValueBASIC * ax * dt * 600f;
            lookY = lookInput.Y + accelerationValueBASIC * ay * dt * 600f;
        }
    }

    // The mouse and the pad's stick give their turn for the whole frame: taken once per frame, each frame's
    // movement turns the view once, whether that frame ran no physics step or several (reading them per physics
    // step turned the view by the frame's movement once per step, so the turn depended on the frame rate).
    protected override void Update()
    {
        bool playing = PlayInput.IsPlaying;
        // the cursor is captured while the child is played, free on every screen and menu
        if (playing)
        {
            Cursor.LockState = CursorLockMode.Locked;
        }
        else
        {
            lookInput = Vector2.Zero;
            if (mobileInput) lookX = lookY = 0f;
        }
        if (mobileInput) return;
        lookX = PlayInput.Axis(GameActions.LookX) + lookInput.X;
        lookY = PlayInput.Axis(GameActions.LookY) + lookInput.Y;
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
