using System.Collections;

namespace HushHouse.Engine;

/// <summary>
/// A component with an enabled flag and the frame callbacks. Override only what you need: the engine calls a
/// frame, physics or after-update step only on types that override it. Facility folders add their own callbacks
/// (triggers, animator IK) in partial files of this class.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabled = true;
    internal bool enableCallbacksActive;   // OnEnable ran without its OnDisable yet
    internal bool startPending;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            var runtime = EngineRuntime.Current;
            if (runtime is null || Stage == LifecycleStage.Attached || !GameObject.ActiveInHierarchy) return;
            if (value) runtime.Lifecycle.EnableBehaviour(this);
            else runtime.Lifecycle.DisableBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && enableCallbacksActive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.RequireCurrent().Coroutines.Start(this, routine);
    }

    /// <summary>Starts a sequence by method name with one integer argument (e.g. seconds).</summary>
    public Coroutine? StartCoroutine(string methodName, int argument)
    {
        var method = MethodCache.FindCoroutine(GetType(), methodName, withInt: true);
        if (method is null)
        {
            Log.Error($"{this}: no sequence {methodName}(int) to start");
            return null;
        }
        return StartCoroutine((IEnumerator)method.Invoke(this, new object[] { argument })!);
    }

    /// <summary>Starts a sequence by method name without arguments.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var method = MethodCache.FindCoroutine(GetType(), methodName, withInt: false);
        if (method is null)
        {
            Log.Error($"{this}: no sequence {methodName}() to start");
            return null;
        }
        return StartCoroutine((IEnumerator)method.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) coroutine.Stop();
    }

    /// <summary>Stops the sequences started by name (the usual by-name stop).</summary>
    public void StopCoroutine(string methodName) => EngineRuntime.Current?.Coroutines.StopByName(this, methodName);

    public void StopAllCoroutines() => EngineRuntime.Current?.Coroutines.StopAll(this);

    // ---- named delayed calls ----

    /// <summary>Calls the method of that name after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => EngineRuntime.RequireCurrent().DelayedCalls.Schedule(this, methodName, seconds, -1f);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => EngineRuntime.RequireCurrent().DelayedCalls.Schedule(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => EngineRuntime.Current?.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineRuntime.Current?.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => EngineRuntime.Current?.DelayedCalls.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => EngineRuntime.Current?.DelayedCalls.IsPending(this, null) ?? false;
}
