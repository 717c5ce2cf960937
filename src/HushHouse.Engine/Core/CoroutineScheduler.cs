/*
 * Runs timed sequences and named delayed calls against the runtime's clocks. A sequence is a stack
 * of iterators: Advance runs the top one until it yields a wait and stores that wait in the
 * coroutine, and ResumeFrameWaits or ResumeSpecial calls Advance again once the wait is over. User
 * code runs in the middle of these passes and may start or stop sequences, so stopped ones leave
 * null slots in the list, which are removed only after a frame pass. DelayedCallScheduler works
 * separately: RunDue collects the entries that are due and then calls their methods by name.
 */
using System.Collections;

namespace HushHouse.Engine;

/// <summary>Runs timed sequences. Resumes them once per frame after the frame steps, in game or real time.</summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Private marker for a one-frame wait, recognised by reference in Ready.
    /// </summary>
    static readonly object NextFrame = new();
    readonly EngineRuntime runtime;
    readonly List<Coroutine?> running = new();
    /// <summary>
    /// Set when a slot of the running list becomes null, so Compact can skip the scan otherwise.
    /// </summary>
    bool holes;

    public CoroutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var c in running) if (c is not null && !c.IsFinished) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns null only when the owner cannot run sequences; a routine that ends before its first
    /// wait still returns its coroutine, already finished.
    /// </summary>
    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"{owner}: a sequence cannot start while its object is inactive");
            return null;
        }
        var co = new Coroutine(owner);
        co.stack.Push(routine);
        // Added before the first Advance, so that a StopAll called from inside the routine's
        // opening stretch finds it.
        running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            // The slot is nulled, not removed, because a sequence can call this during a resume
            // pass, and removal would shift the indexes that pass is using.
            if (c is not null && c.Owner == owner) { c.Stop(); running[i] = null; holes = true; }
        }
    }

    public void StopByName(Behaviour owner, string methodName)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c is null || c.Owner != owner) continue;
            // The whole stack is searched, so naming a nested routine stops the entire sequence
            // that contains it.
            foreach (var e in c.stack)
            {
                // Compiler-made iterator types carry the method name: <Name>d__N.
                string typeName = e.GetType().Name;
                // The closing bracket in the prefix keeps a stop of Fade from matching FadeOut.
                // The break is required, since Stop empties the stack being enumerated.
                if (typeName.StartsWith("<" + methodName + ">", StringComparison.Ordinal)) { c.Stop(); running[i] = null; holes = true; break; }
            }
        }
    }

    /// <summary>Resumes every sequence whose wait is over, except end-of-frame and physics-step waits.</summary>
    public void ResumeFrameWaits()
    {
        // Sequences started during the pass are appended beyond this count and wait for a later
        // pass.
        int count = running.Count;
        var time = runtime.TimeState;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c is null) continue;
            if (c.IsFinished) { running[i] = null; holes = true; continue; }
            if (Ready(c, time)) Advance(c);
            // Checked again because Advance may have ended the sequence, or Ready may have stopped
            // it after a failing condition.
            if (c.IsFinished) { running[i] = null; holes = true; }
        }
        Compact();
    }

    /// <summary>
    /// Resumes the sequences waiting on this very marker object, each at most once per call, even
    /// if it yields the same marker again. Emptied slots stay until the next frame pass compacts
    /// the list.
    /// </summary>
    public void ResumeSpecial(object marker)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c is null || c.IsFinished || !ReferenceEquals(c.waitingOn, marker)) continue;
            Advance(c);
            if (c.IsFinished) { running[i] = null; holes = true; }
        }
    }

    bool Ready(Coroutine c, TimeState time)
    {
        switch (c.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return time.GameTime >= c.resumeAt;
            case WaitForSecondsRealtime: return time.UnscaledTime >= c.resumeAt;
            case CustomYieldInstruction cy:
                try { return !cy.KeepWaiting; }
                catch (Exception e) { Lifecycle.Report(c.Owner, "sequence wait", e); c.Stop(); return false; }
            // If the other sequence sits earlier in the list and ends in this pass, the waiter
            // goes on in the same frame; if it sits later, the waiter goes on in the next pass.
            case Coroutine other: return other.IsFinished;
            case WaitForEndOfFrame or WaitForFixedUpdate: return false;
            // A sequence that yields null in frame 10 has readyFrame 11, so a pass still to come
            // in frame 10 leaves it alone.
            default: return ReferenceEquals(c.waitingOn, NextFrame) && time.FrameCount >= c.readyFrame;
        }
    }

    /// <summary>
    /// Runs the sequence until it has to wait, ends, fails or is stopped. Finished nested routines
    /// and waits that are already over cost no frame, because the loop simply goes on.
    /// </summary>
    void Advance(Coroutine c)
    {
        var time = runtime.TimeState;
        while (true)
        {
            if (c.IsFinished) return;
            if (c.Owner.IsDestroyed) { c.Stop(); return; }
            if (c.stack.Count == 0) { c.IsFinished = true; return; }
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.Report(c.Owner, "sequence", e);
                c.Stop();
                return;
            }
            // Stop has cleared the stack by now, so going on to the Pop below would throw.
            if (c.IsFinished) return; // stopped from inside
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.IsFinished = true; c.waitingOn = null; return; }
                continue; // the enclosing sequence goes on at once
            }
            switch (top.Current)
            {
                case null:
                    c.waitingOn = NextFrame;
                    c.readyFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    c.waitingOn = w;
                    // At game time 12 a wait of 1.5 s sets 13.5, and the first frame pass at or
                    // after that time resumes the sequence.
                    c.resumeAt = time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    c.waitingOn = wr;
                    c.resumeAt = time.UnscaledTime + wr.Seconds;
                    return;
                case IEnumerator nested:
                    // The nested routine starts at once, and the outer one continues when it is
                    // popped.
                    c.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    c.waitingOn = other;
                    return;
                case CustomYieldInstruction cy:
                    c.waitingOn = cy;
                    return;
                case WaitForEndOfFrame eof:
                    c.waitingOn = eof;
                    return;
                case WaitForFixedUpdate wf:
                    c.waitingOn = wf;
                    return;
                default:
                    // Anything else waits one frame, as component engines do.
                    c.waitingOn = NextFrame;
                    c.readyFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    public void ResumeEndOfFrame() => ResumeSpecial(WaitForEndOfFrame.Instance);
    public void ResumeAfterFixedStep() => ResumeSpecial(WaitForFixedUpdate.Instance);

    public void Clear()
    {
        // Marking each one finished lets code that still holds a coroutine see that it has ended.
        foreach (var c in running) c?.Stop();
        running.Clear();
    }

    void Compact()
    {
        if (!holes) return;
        holes = false;
        running.RemoveAll(static c => c is null);
    }
}

/// <summary>Named delayed calls: a method of a behaviour called after N seconds of game time.</summary>
internal sealed class DelayedCallScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call, and Behaviour.Invoke passes -1.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Needed besides removal from the list, because RunDue may still hold the entry in its own
        /// list of due calls.
        /// </summary>
        public bool Cancelled;
    }

    readonly EngineRuntime runtime;
    readonly List<Entry> entries = new();
    readonly List<Entry> due = new();

    public DelayedCallScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public void Schedule(Behaviour owner, string method, float seconds, float repeat)
    {
        if (MethodCache.FindNoArg(owner.GetType(), method) is null)
        {
            Log.Error($"{owner}: no method {method}() to call later");
            return;
        }
        // A negative delay counts as 0. Scheduling the same method twice makes two independent
        // entries.
        entries.Add(new Entry { Owner = owner, Method = method, Due = runtime.TimeState.GameTime + Math.Max(0f, seconds), Repeat = repeat });
    }

    /// <summary>
    /// A null method cancels all the owner's calls.
    /// </summary>
    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method)) return true;
        return false;
    }

    public void RunDue()
    {
        if (entries.Count == 0) return;
        double now = runtime.TimeState.GameTime;
        due.Clear();
        // Collected first, so that methods called below can schedule or cancel without disturbing
        // the enumeration; calls they add wait for a later RunDue.
        foreach (var e in entries) if (!e.Cancelled && e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Done before the call, so the method can cancel its own repetition. The next time
            // counts from the planned one, not from now: due at 1.0 with a repeat of 0.5, a call
            // run at 2.2 is next due at 1.5 and runs again in the following RunDue, once per pass
            // until it has caught up.
            if (e.Repeat > 0f) e.Due += e.Repeat; else e.Cancelled = true;
            var method = MethodCache.FindNoArg(e.Owner.GetType(), e.Method);
            if (method is null) continue;
            runtime.Lifecycle.Guard(e.Owner, e.Method, () => method.Invoke(e.Owner, null));
        }
        entries.RemoveAll(static e => e.Cancelled);
        due.Clear();
    }

    public void Clear() => entries.Clear();
}
