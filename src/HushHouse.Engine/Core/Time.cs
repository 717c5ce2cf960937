namespace HushHouse.Engine;

/// <summary>The clock of one run: frame times, game time and the global time scale.</summary>
internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public double GameTime;
    public double UnscaledTime;
    public double FixedTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaximumPhysicsStepsPerFrame = 8;
    public double FixedAccumulator;
    public int FrameCount;
    public bool InFixedStep;
    public bool InFrame;
}

/// <summary>Frame time, game time and the global time scale (which doubles as the game's pause).</summary>
public static class Time
{
    static TimeState State => EngineRuntime.RequireCurrent().TimeState;

    /// <summary>Seconds of game time this frame; inside a physics step, the fixed step (each step stands for that much game time).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float SmoothDeltaTime => State.SmoothDeltaTime;
    /// <summary>Seconds of game time since the run started.</summary>
    public static float TimeSinceStart => (float)State.GameTime;
    public static float GameTime => (float)State.GameTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float FixedTime => (float)State.FixedTime;
    public static int FrameCount => State.FrameCount;
    public static bool InFixedStep => State.InFixedStep;

    /// <summary>The global time scale: 0 holds physics steps and every scaled wait. Survives scene loads.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            State.TimeScale = value;
        }
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "the physics step must be positive");
            State.FixedDeltaTime = value;
        }
    }

    public static int MaximumPhysicsStepsPerFrame
    {
        get => State.MaximumPhysicsStepsPerFrame;
        set => State.MaximumPhysicsStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Longest real frame time the clock accepts; a stall beyond it counts as this much.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = Math.Max(0.001f, value);
    }
}
