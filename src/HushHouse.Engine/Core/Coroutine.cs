using System.Collections;

namespace HushHouse.Engine;

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal int readyFrame;
    internal string? methodName;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsFinished { get; internal set; }

    internal void Stop()
    {
        IsFinished = true;
        stack.Clear();
        waitingOn = null;
    }
}

/// <summary>Waits N seconds of game time: scaled by the time scale, never ending while it is 0.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits N seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame after the frame steps.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds; checked once per frame after the frame steps.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public override bool KeepWaiting => condition();
}

/// <summary>Resumes after the after-update steps of this frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
