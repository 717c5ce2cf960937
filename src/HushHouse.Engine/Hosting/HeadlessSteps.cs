using System.Text;

namespace HushHouse.Engine;

/// <summary>
/// An end-to-end test written as a list of named steps on a <see cref="HeadlessHost"/>: do this, wait until that,
/// check this. Each step runs as it is added; the fixed clock advances only where a step says so (the wait after a
/// step, <see cref="Wait"/>, <see cref="Until"/>). When a step fails, the failure names it, its place in the list,
/// the game time it started at and the steps before it; an <see cref="Until"/> also says how long it waited and
/// what it last saw.
/// </summary>
public sealed class HeadlessSteps
{
    const int HistoryShown = 3;
    readonly HeadlessHost host;
    readonly List<string> done = new();

    internal HeadlessSteps(HeadlessHost host) => this.host = host;

    /// <summary>The names of the steps that passed, in order.</summary>
    public IReadOnlyList<string> Done => done;

    /// <summary>Runs an action (input, a click, a scene load), then lets <paramref name="then"/> seconds of real game time pass.</summary>
    public HeadlessSteps Step(string name, Action action, float then = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(then >= 0f)) throw new ArgumentOutOfRangeException(nameof(then), "the wait after a step cannot be negative");
        return Run(name, () =>
        {
            action();
            if (then > 0f) host.Advance(then);
        });
    }

    /// <summary>Lets <paramref name="seconds"/> of real game time pass in whole frames.</summary>
    public HeadlessSteps Wait(string name, float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "a wait cannot be negative");
        return Run(name, () => host.Advance(seconds));
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; fails when <paramref name="timeout"/> seconds of real
    /// game time pass first, saying how long it waited and, when <paramref name="observe"/> is given, what it last saw.
    /// </summary>
    public HeadlessSteps Until(string name, Func<bool> condition, float timeout, Func<string>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (!(timeout > 0f)) throw new ArgumentOutOfRangeException(nameof(timeout), "an until step needs a positive time limit");
        return Run(name, () =>
        {
            int limit = (int)Math.Ceiling(timeout / host.FrameTime - 1e-4);
            for (int frames = 0; ; frames++)
            {
                if (condition()) return;
                if (frames >= limit)
                {
                    string waited = string.Create(CultureInfo.InvariantCulture, $"{frames * host.FrameTime:0.###} s ({frames} frames)");
                    throw new StepCheckFailed(observe is null
                        ? $"did not happen within {Seconds(timeout)}: waited {waited}"
                        : $"did not happen within {Seconds(timeout)}: waited {waited}; last seen: {observe()}");
                }
                host.StepFrame();
            }
        });
    }

    /// <summary>Checks a condition now, without advancing the clock; <paramref name="observe"/> says what was seen when it fails.</summary>
    public HeadlessSteps Assert(string name, Func<bool> condition, Func<string>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Run(name, () =>
        {
            if (!condition()) throw new StepCheckFailed(observe is null ? "was false" : "was false; seen: " + observe());
        });
    }

    /// <summary>Runs checks now (a test framework's assertions), without advancing the clock.</summary>
    public HeadlessSteps Assert(string name, Action check)
    {
        ArgumentNullException.ThrowIfNull(check);
        return Run(name, check);
    }

    HeadlessSteps Run(string name, Action body)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a step needs a name that says what it does", nameof(name));
        float startedAt = Time.UnscaledTime;
        int startFrame = Time.FrameCount;
        try
        {
            body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            string reason = e is StepCheckFailed ? e.Message : e.Message.Trim();
            throw new StepFailedException(Describe(name, startedAt, startFrame, reason), e is StepCheckFailed ? null : e);
        }
        done.Add(name);
        return this;
    }

    string Describe(string name, float startedAt, int startFrame, string reason)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"step {done.Count + 1} \"{name}\" failed");
        text.Append(CultureInfo.InvariantCulture, $" (started at {Seconds(startedAt)} of game time, frame {startFrame}; now {Seconds(Time.UnscaledTime)}, frame {Time.FrameCount})");
        text.Append(": ").Append(reason);
        if (done.Count > 0)
        {
            int first = Math.Max(0, done.Count - HistoryShown);
            var last = Enumerable.Range(first, done.Count - first).Select(i => string.Create(CultureInfo.InvariantCulture, $"{i + 1} \"{done[i]}\""));
            text.Append(Environment.NewLine).Append("after steps ").Append(string.Join(", ", last));
        }
        return text.ToString();
    }

    static string Seconds(float s) => string.Create(CultureInfo.InvariantCulture, $"{s:0.###} s");

    /// <summary>A check of the step list itself that did not hold; its message is the whole reason.</summary>
    sealed class StepCheckFailed(string message) : Exception(message);
}

/// <summary>A step of a <see cref="HeadlessSteps"/> list failed; the message names the step and what it saw.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException() { }
    public StepFailedException(string message) : base(message) { }
    public StepFailedException(string message, Exception? inner) : base(message, inner) { }
}

public static class HeadlessHostSteps
{
    /// <summary>Starts a step list on this host: <c>host.Steps().Step("open the shop", ...).Until(...).Assert(...)</c>.</summary>
    public static HeadlessSteps Steps(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new HeadlessSteps(host);
    }
}
