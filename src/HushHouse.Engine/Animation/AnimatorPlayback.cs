/*
 * Runs one controller: it stores parameter values as floats and, for each layer, a current state
 * plus the state being faded to, if any. Setters, Play and the cross-fade methods change that data
 * between frames, Step advances the times and takes transitions, and Evaluate turns the result
 * into a pose and channel values without moving time. A frame therefore calls Step before
 * Evaluate. The scratch poses and arrays belong to the instance and are overwritten by each
 * Evaluate, so calls on one instance must not overlap. Unknown parameter and state names are
 * logged once and then ignored, or answered with a neutral value.
 */
using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The running state machine of one animator: parameter values, each layer's current state, time and cross-fade,
/// and the pose they produce. Pure logic: the <see cref="Animator"/> component drives it with frame times.
/// </summary>
internal sealed class AnimatorPlayback
{
    /// <summary>
    /// Next tells whether a fade is running. While it is null, NextTime and the two fade fields
    /// hold leftovers of the last fade and must not be read.
    /// </summary>
    sealed class LayerRun
    {
        public required AnimatorControllerLayer Def;
        public required AnimatorState Current;
        /// <summary>
        /// Not wrapped when a loop starts over: exit times and normalised time rely on the passes
        /// adding up. It can become negative when the speed is negative.
        /// </summary>
        public float Time;               // seconds of state time (normalised time × length)
        public AnimatorState? Next;
        public float NextTime;
        /// <summary>
        /// Both in seconds. The elapsed part advances with the animator's speed but not with the
        /// speeds of the two states.
        /// </summary>
        public float FadeElapsed, FadeDuration;
        public float Weight;
    }

    /// <summary>
    /// Indexed like the controller's parameters. Bools and triggers are stored as 0 or 1.
    /// </summary>
    readonly float[] values;
    /// <summary>
    /// The rate of change SmoothDamp left for each parameter, kept so that damping carries on
    /// smoothly from one call to the next.
    /// </summary>
    readonly float[] velocities;
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly LayerRun[] layers;
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch poses for Evaluate: what the lower layers produced, the current state's sample and
    /// the next state's sample. Reusing them avoids allocating every frame.
    /// </summary>
    readonly HumanoidPose below = new(), poseA = new(), poseB = new();

    public AnimatorController Controller { get; }
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1;
    /// <summary>Transform channels animated by any clip of the controller, as (path, property).</summary>
    public IReadOnlyList<(string Path, ClipProperty Property)> Channels { get; }
    /// <summary>
    /// Maps a path and property to its place in Channels. The three value arrays below use the same
    /// places.
    /// </summary>
    readonly Dictionary<(string, ClipProperty), int> channelIndex = new();
    readonly Vector3[] channelValues, channelA, channelB;

    public AnimatorPlayback(AnimatorController controller)
    {
        Controller = controller;
        values = new float[controller.Parameters.Count];
        velocities = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            parameterIndex[controller.Parameters[i].Name] = i;
            values[i] = controller.Parameters[i].DefaultValue;
        }
        layers = controller.Layers.Select(l => new LayerRun { Def = l, Current = l.DefaultState, Weight = l.DefaultWeight }).ToArray();
        // The base layer has full weight whatever the file says. Evaluate treats it so and
        // SetLayerWeight refuses to change it, so the stored value has to agree for
        // GetLayerWeight.
        layers[0].Weight = 1;

        var channels = new List<(string, ClipProperty)>();
        // Gives each animated path and property one slot, however many clips share it. The count
        // passed to TryAdd is the index the new entry is about to get, so dictionary and list stay
        // in step.
        foreach (var clip in controller.Layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct())
        {
            foreach (var c in clip.TransformCurves)
                if (channelIndex.TryAdd((c.Path, c.Property), channels.Count)) channels.Add((c.Path, c.Property));
        }

        Channels = channels;
        channelValues = new Vector3[channels.Count];
        channelA = new Vector3[channels.Count];
        channelB = new Vector3[channels.Count];
    }

    public int LayerCount => layers.Length;

    // ---- parameters ----

    int Find(string name, AnimatorControllerParameterType type)
    {
        // A parameter of another type is treated like a missing one: after the warning -1 is
        // returned, upon which getters answer 0 or false and setters do nothing.
        if (parameterIndex.TryGetValue(name, out int i))
        {
            if (Controller.Parameters[i].Type == type) return i;
            WarnOnce($"Animator '{Controller.Name}': parameter '{name}' is a {Controller.Parameters[i].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        WarnOnce($"Animator '{Controller.Name}': parameter '{name}' does not exist");
        return -1;
    }

    /// <summary>
    /// Hashes the parameter names in turn until one matches, then goes through the lookup by name
    /// so that the type check and its warning are the same.
    /// </summary>
    int Find(int hash, AnimatorControllerParameterType type)
    {
        for (int i = 0; i < Controller.Parameters.Count; i++)
            if (AnimatorHash.Of(Controller.Parameters[i].Name) == hash) return Find(Controller.Parameters[i].Name, type);
        WarnOnce($"Animator '{Controller.Name}': parameter with hash {hash} does not exist");
        return -1;
    }

    /// <summary>
    /// The full text is the key, so each different problem is reported once. Scripts may repeat the
    /// same bad call every frame, which would otherwise flood the log.
    /// </summary>
    void WarnOnce(string message)
    {
        if (warned.Add(message)) Log.Warning(message);
    }

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    public float GetFloat(string name) { int i = Find(name, AnimatorControllerParameterType.Float); return i < 0 ? 0 : values[i]; }
    public void SetFloat(string name, float value) { int i = Find(name, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }
    public void SetFloat(int hash, float value) { int i = Find(hash, AnimatorControllerParameterType.Float); if (i >= 0) values[i] = value; }

    /// <summary>Moves the float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Find(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        // The velocity is passed by reference and updated, so a smooth approach needs one call per
        // frame with that frame's time.
        values[i] = SmoothDamp(values[i], value, ref velocities[i], dampTime, deltaTime);
    }

    public int GetInteger(string name) { int i = Find(name, AnimatorControllerParameterType.Int); return i < 0 ? 0 : (int)values[i]; }
    public void SetInteger(string name, int value) { int i = Find(name, AnimatorControllerParameterType.Int); if (i >= 0) values[i] = value; }

    public bool GetBool(string name) { int i = Find(name, AnimatorControllerParameterType.Bool); return i >= 0 && values[i] != 0; }
    public void SetBool(string name, bool value) { int i = Find(name, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }
    public void SetBool(int hash, bool value) { int i = Find(hash, AnimatorControllerParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }

    /// <summary>
    /// The trigger stays set until a transition that lists it is taken or ResetTrigger clears it.
    /// Setting it twice before then has the effect of setting it once.
    /// </summary>
    public void SetTrigger(string name) { int i = Find(name, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 1; }
    public void SetTrigger(int hash) { int i = Find(hash, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 1; }
    public void ResetTrigger(string name) { int i = Find(name, AnimatorControllerParameterType.Trigger); if (i >= 0) values[i] = 0; }
    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) { int i = Find(name, AnimatorControllerParameterType.Trigger); return i >= 0 && values[i] != 0; }

    /// <summary>
    /// Moves like a critically damped spring, with a polynomial in place of the exponential so that
    /// large steps stay stable. From 0 towards 1 with no velocity, smoothTime 1 and dt 0.5: omega
    /// is 2, x is 1, exp about 0.368, and the result is 1 - 2 × 0.368, about 0.26.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        // A time near zero would make omega enormous or divide by zero, so the value goes straight
        // to the target.
        if (smoothTime <= 1e-4f) { velocity = 0; return target; }
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Stops at the target when the step passed it: going from 0.9 to 1 and landing on 1.05
        // gives exactly 1. The velocity is cleared so that the next call does not push on.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    // ---- layers and states ----

    LayerRun? LayerAt(int layer)
    {
        // Answers a bad index with a warning and null, which callers turn into a neutral value or
        // no action.
        if (layer >= 0 && layer < layers.Length) return layers[layer];
        WarnOnce($"Animator '{Controller.Name}': layer {layer} does not exist (the controller has {layers.Length})");
        return null;
    }

    public float GetLayerWeight(int layer) => LayerAt(layer)?.Weight ?? 0;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer);
        // A request for layer 0 is dropped without a warning. On other layers the weight is
        // limited, so 1.5 becomes 1.
        if (l != null && layer > 0) l.Weight = Math.Clamp(weight, 0, 1);
    }

    public string GetLayerName(int layer) => LayerAt(layer)?.Def.Name ?? "";
    /// <summary>
    /// An unknown name gives -1 without a warning. Play and the cross-fade methods take a negative
    /// layer to mean a search through the layers.
    /// </summary>
    public int GetLayerIndex(string name)
    {
        // a plain loop: scripts ask every frame, and a predicate closing over the name would allocate each time
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Def.Name == name) return i;
        return -1;
    }
    /// <summary>
    /// Indexes the array directly, so the layer must lie between 0 and LayerCount - 1.
    /// </summary>
    public bool LayerHasIkPass(int layer) => layers[layer].Def.IkPass;

    /// <summary>
    /// During a fade this is still the state being left. The destination is reported by
    /// GetNextState until the fade ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentState(int layer)
    {
        var l = LayerAt(layer);
        return l is null ? default : new AnimatorStateInfo(l.Current, Normalized(l.Current, l.Time), Speed);
    }

    public AnimatorStateInfo GetNextState(int layer)
    {
        var l = LayerAt(layer);
        return l?.Next is null ? default : new AnimatorStateInfo(l.Next, Normalized(l.Next, l.NextTime), Speed);
    }

    public bool IsInTransition(int layer) => LayerAt(layer)?.Next != null;

    /// <summary>
    /// Whole numbers count finished passes: 5 s in a state of length 2 gives 2.5, half-way through
    /// the third pass.
    /// </summary>
    static float Normalized(AnimatorState s, float time) => time / s.Length;

    /// <summary>A state's own speed times its speed parameter, if it has one.</summary>
    float Rate(AnimatorState s) => s.SpeedParameterIndex >= 0 && s.SpeedParameterIndex < values.Length ? s.Speed * values[s.SpeedParameterIndex] : s.Speed;

    (LayerRun Layer, AnimatorState State)? Resolve(string stateName, int layer, string caller)
    {
        // A negative layer searches the layers in order and the first one that has the state wins.
        // The layer is returned with the state because the caller needs to know which one to
        // change.
        if (layer >= 0)
        {
            var l = LayerAt(layer);
            if (l == null) return null;
            var s = l.Def.FindState(stateName);
            if (s != null) return (l, s);
        }
        else
        {
            foreach (var l in layers)
                if (l.Def.FindState(stateName) is { } s) return (l, s);
        }
        WarnOnce($"Animator '{Controller.Name}'.{caller}: state '{stateName}' could not be found" + (layer >= 0 ? $" in layer {layer}" : ""));
        return null;
    }

    (LayerRun Layer, AnimatorState State)? Resolve(int hash, int layer, string caller)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            // A layer beyond the end skips every entry and so ends in the same warning as an
            // unknown state.
            if (layer >= 0 && i != layer) continue;
            if (layers[i].Def.FindState(hash) is { } s) return (layers[i], s);
        }
        WarnOnce($"Animator '{Controller.Name}'.{caller}: state with hash {hash} could not be found");
        return null;
    }

    /// <summary>
    /// Jumps to a state at once. Without a time (<see cref="float.NegativeInfinity"/>) a state that is already playing
    /// carries on, and any other starts from 0; with a time it starts there.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime) => Play(Resolve(stateName, layer, "Play"), normalizedTime);
    public void Play(int stateHash, int layer, float normalizedTime) => Play(Resolve(stateHash, layer, "Play"), normalizedTime);

    static void Play((LayerRun Layer, AnimatorState State)? target, float normalizedTime)
    {
        if (target is not var (l, s)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // The state that counts as playing is the destination while a fade runs. Fading from
            // idle to walk, a Play of walk lets the fade go on, but a Play of idle cuts back to
            // the start of idle.
            if (l.Next == s || (l.Next == null && l.Current == s)) return;
            normalizedTime = 0;
        }
        // NaN or positive infinity would stay in the state's time through every later step, so
        // they are replaced by the start.
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0;
        l.Current = s;
        l.Time = normalizedTime * s.Length;
        l.Next = null;
    }

    /// <summary>Fades from the current state into another over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer, float fixedTimeOffset)
    {
        if (Resolve(stateName, layer, "CrossFade") is not var (l, s)) return;
        // A fade of no length is a cut. Asking for the state that already plays alone restarts it
        // at the offset, as there is nothing to blend it with.
        if (seconds <= 0 || (l.Current == s && l.Next == null))
        {
            l.Current = s; l.Time = Math.Max(0, fixedTimeOffset); l.Next = null;
            return;
        }
        // A new fade during a running one starts from the earlier destination at full strength and
        // drops the earlier source. Half-way from idle to walk, a fade to run blends from walk
        // alone.
        if (l.Next != null) { l.Current = l.Next; l.Time = l.NextTime; }
        l.Next = s;
        l.NextTime = Math.Max(0, fixedTimeOffset);
        l.FadeElapsed = 0;
        l.FadeDuration = seconds;
    }

    /// <summary>Cross-fade whose length is a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer, float normalizedOffset)
    {
        if (Resolve(stateName, layer, "CrossFade") is not var (l, s)) return;
        // Uses the destination of a running fade if there is one, because that state becomes the
        // source of the new fade. A duration of 0.25 on a state of length 2 gives 0.5 s.
        float seconds = normalizedDuration * (l.Next ?? l.Current).Length;
        // For a negative layer the index of the layer just found is passed on, so the second
        // lookup stays in that layer.
        CrossFadeInFixedTime(stateName, seconds, layer < 0 ? Array.IndexOf(layers, l) : layer, normalizedOffset * s.Length);
    }

    // ---- stepping ----

    /// <summary>Advances every layer by <paramref name="dt"/> seconds and takes the transitions that fire. A zero step changes nothing.</summary>
    public void Step(float dt)
    {
        // Written this way to turn away NaN too, which a test for dt <= 0 would let through.
        if (!(dt > 0)) return;
        foreach (var l in layers)
        {
            // No transition is looked for while a layer fades, so only Play and the cross-fade
            // methods can interrupt it. Both states keep moving, each at its own rate, and a
            // trigger set meanwhile waits until the fade is over.
            if (l.Next != null)
            {
                l.Time += dt * Speed * Rate(l.Current);
                l.NextTime += dt * Speed * Rate(l.Next);
                // The absolute value lets a fade finish when the animator runs backwards. At speed
                // 0 the fade stands still along with the states.
                l.FadeElapsed += dt * MathF.Abs(Speed);
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.Next = null;
                }
                continue;
            }
            // The position is taken before and after the move, since an exit time in a loop is
            // recognised by being crossed between the two.
            float before = Normalized(l.Current, l.Time);
            l.Time += dt * Speed * Rate(l.Current);
            float after = Normalized(l.Current, l.Time);
            // Transitions from any state come before the state's own. At most one is taken per
            // layer in a step.
            var fired = FirstReady(l.Def.AnyStateTransitions, l, before, after) ?? FirstReady(l.Current.Transitions, l, before, after);
            if (fired != null) Take(l, fired);
        }
    }

    AnimatorTransition? FirstReady(IReadOnlyList<AnimatorTransition> transitions, LayerRun l, float before, float after)
    {
        // indexed: a foreach over the interface would box its enumerator every frame
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == null && t.To == l.Current) continue;   // a state does not re-enter itself from any state
            if (t.ExitTime is float e && !PastExitTime(l.Current, e, before, after)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>
    /// With exit 0.9 on a loop, a step from 1.85 to 1.95 changes the floor from 0 to 1 and
    /// qualifies; the next one, to 2.05, does not. If the conditions fail in that step, the next
    /// chance comes a pass later.
    /// </summary>
    static bool PastExitTime(AnimatorState s, float exit, float before, float after)
    {
        // a looping state offers an exit time below 1 once in every pass, at the moment it is crossed
        if (s.Loop && exit < 1) return MathF.Floor(before - exit) < MathF.Floor(after - exit);
        // Once reached, this remains true, so the transition can wait for its conditions. State
        // time runs on past the end of a state that does not loop, so an exit time of 1 or more
        // can be reached there too.
        return after >= exit;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        // All conditions must hold. An empty list passes, which lets an exit time alone trigger
        // the transition.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(LayerRun l, AnimatorTransition t)
    {
        // Uses up only the triggers this transition lists. Values are shared by all layers and
        // Step visits them in order, so a trigger consumed by layer 0 is already clear when layer
        // 1 is checked.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (Controller.Parameters[conditions[i].Parameter].Type == AnimatorControllerParameterType.Trigger) values[conditions[i].Parameter] = 0;
        float start = t.Offset * t.To.Length;
        if (t.Duration <= 0)
        {
            l.Current = t.To; l.Time = start; l.Next = null;
            return;
        }
        // The old state remains current and keeps its time for the length of the fade. Step makes
        // the destination current when the fade is over.
        l.Next = t.To;
        l.NextTime = start;
        l.FadeElapsed = 0;
        l.FadeDuration = t.Duration;
    }

    // ---- pose ----

    /// <summary>Samples all layers into <paramref name="pose"/> (rest pose for joints nothing animates) and the transform channels.</summary>
    public void Evaluate(HumanoidPose pose)
    {
        // Starts from the rest pose and blends the layers on top in order, so a later layer covers
        // earlier ones by its weight.
        pose.Reset();
        ResetChannels(channelValues);
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            float w = i == 0 ? 1 : l.Weight;
            if (w <= 0) continue;
            var mask = l.Def.Mask;
            // The result so far is the starting point for sampling. Joints the state's clip does
            // not animate keep the lower layers' value, and the blend at the end leaves them where
            // they were.
            below.CopyFrom(pose);
            poseA.CopyFrom(below);
            Array.Copy(channelValues, channelA, channelA.Length);
            SampleState(l.Current, l.Time, poseA, channelA, mask);
            if (l.Next != null)
            {
                // The second state starts from the lower layers too, not from the first sample. A
                // joint that only one of the two clips moves thus fades between that clip and the
                // layers below.
                poseB.CopyFrom(below);
                Array.Copy(channelValues, channelB, channelB.Length);
                SampleState(l.Next, l.NextTime, poseB, channelB, mask);
                // The share of the destination: 0.05 s into a fade of 0.2 s gives 0.25.
                float fade = l.FadeDuration > 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0, 1) : 1;
                poseA.BlendTowards(poseB, fade);
                for (int c = 0; c < channelA.Length; c++) channelA[c] = Vector3.Lerp(channelA[c], channelB[c], fade);
            }
            // The last argument follows the rule SampleState uses for the hips height: allowed
            // without a mask, otherwise only if the mask includes the hips.
            pose.BlendTowards(poseA, w, mask, mask == null || mask[(int)HumanBodyBones.Hips]);
            // The mask is a list of joints and does not apply to transform channels, so the
            // layer's weight alone decides here.
            for (int c = 0; c < channelValues.Length; c++) channelValues[c] = Vector3.Lerp(channelValues[c], channelA[c], w);
        }
    }

    /// <summary>The value of each channel after <see cref="Evaluate"/>: an offset, Euler angles or a scale factor.</summary>
    public ReadOnlySpan<Vector3> ChannelValues => channelValues;

    void ResetChannels(Vector3[] target)
    {
        // A scale is a factor and rests at one, while offsets and angles rest at zero.
        for (int c = 0; c < target.Length; c++) target[c] = Channels[c].Property == ClipProperty.LocalScale ? Vector3.One : Vector3.Zero;
    }

    void SampleState(AnimatorState s, float time, HumanoidPose pose, Vector3[] channels, bool[]? layerMask)
    {
        var clip = s.Clip;
        // Leaves pose and channels as the caller prepared them, so a state without a clip shows
        // the layers below.
        if (clip == null) return;
        float n = time / s.Length;
        // In a loop only the fraction counts, and the floor keeps it right for backward play:
        // -0.25 gives 0.75. Otherwise the clip holds its first or last moment.
        float phase = s.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0, 1);
        float t = phase * clip.Length;
        if (clip.HasHumanoidCurves)
        {
            for (int j = 0; j < HumanoidRig.JointCount; j++)
            {
                // A joint is written only if both clip and layer allow it. Reading the curve below
                // relies on the clip having one for each joint its own mask marks.
                if (!clip.JointMask[j] || (layerMask != null && !layerMask[j])) continue;
                pose.LocalRotations[j] = AnimMath.Euler(clip.CurveOf((HumanBodyBones)j)!.Sample(t));
            }
            if (clip.HipsHeight != null && (layerMask == null || layerMask[(int)HumanBodyBones.Hips]))
                pose.HipsHeightOffset = clip.HipsHeight.Sample(t).X;
        }
        // The lookup finds an entry because the constructor registered the curves of the clips of
        // all states, including this one.
        foreach (var c in clip.TransformCurves)
            channels[channelIndex[(c.Path, c.Property)]] = c.Curve.Sample(t);
    }
}
