namespace HushHouse.Desktop.Input;

/// <summary>Turns device readings into the engine's axis values.</summary>
public static class AxisMath
{
    /// <summary>Mouse pixels per frame to look units, as the usual engines scale "Mouse X".</summary>
    public const float MouseAxisPerPixel = 0.1f;
    public const float StickDeadZone = 0.15f;

    /// <summary>-1, 0 or 1 from two keys, plus a stick, clamped to -1..1.</summary>
    public static float Digital(bool negative, bool positive, float stick = 0f)
    {
        float v = (positive ? 1f : 0f) - (negative ? 1f : 0f) + DeadZone(stick);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Zero inside the dead zone, rescaled to reach 1 at the edge.</summary>
    public static float DeadZone(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>
    /// How far the move keys push the child when it does not run: half a push, the stick's walking lean, at which
    /// the child walks at half speed with its walking gait; running gives the full push (as the stick pushed to its rim).
    /// </summary>
    public const float WalkShare = 0.5f;

    /// <summary>
    /// The move axes from the keys (-1, 0 or 1 each) and the left stick (after its dead zone): the keys walk, or give the
    /// full push while running; the stick leans as far as it is pushed, and while running its lean is carried to the rim
    /// in the same direction.
    /// </summary>
    public static (float X, float Y) Move(float keysX, float keysY, float stickX, float stickY, bool running)
    {
        float share = running ? 1f : WalkShare;
        if (running)
        {
            float lean = MathF.Max(MathF.Abs(stickX), MathF.Abs(stickY));
            if (lean > 0f) { stickX /= lean; stickY /= lean; }
        }
        return (Math.Clamp(keysX * share + stickX, -1f, 1f), Math.Clamp(keysY * share + stickY, -1f, 1f));
    }

    /// <summary>Mouse movement (pixels, y down) to "Mouse X"/"Mouse Y" values (y up), with sensitivity and inversion.</summary>
    public static (float X, float Y) MouseLook(float dx, float dy, float sensitivity, bool invert)
    {
        float x = dx * MouseAxisPerPixel * sensitivity;
        float y = -dy * MouseAxisPerPixel * sensitivity;
        return (x, invert ? -y : y);
    }

    /// <summary>
    /// A right stick's lean to look units for one frame: a steady turn rate times the frame's length, so the
    /// view turns as fast at 30 frames a second as at 144.
    /// </summary>
    public static (float X, float Y) StickLook(float x, float y, float frameSeconds, float perSecond, bool invert)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f) return (0f, 0f);
        float dt = MathF.Min(frameSeconds, 0.1f);
        float lx = x * perSecond * dt, ly = y * perSecond * dt;
        return (lx, invert ? -ly : ly);
    }
}
