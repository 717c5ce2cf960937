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
