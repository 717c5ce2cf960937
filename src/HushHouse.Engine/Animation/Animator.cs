using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states per layer, cross-fades, layer weights,
/// an IK pass and the humanoid pose. Advances once per frame after the frame steps (game time unless
/// <see cref="UpdateMode"/> says otherwise). Bones are the descendants named like the rig's joints (<see cref="HumanoidRig"/>).
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    AnimatorPlayback? playback;
    readonly IkGoals ik = new();
    readonly HumanoidPose pose = new();
    Transform?[]? bones;
    Transform? rigRoot;
    HumanoidSkeleton skeleton = HumanoidRig.DefaultSkeleton;
    bool dirty = true;
    float speed = 1;
    ChannelTarget[] channelTargets = Array.Empty<ChannelTarget>();

    readonly record struct ChannelTarget(Transform? Transform, Vector3 RestPosition, Quaternion RestRotation, Vector3 RestScale);

    /// <summary>The state machine this animator plays; setting it starts every layer afresh in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            playback = value is null ? null : new AnimatorPlayback(value) { Speed = speed };
            channelTargets = Array.Empty<ChannelTarget>();
            dirty = true;
        }
    }

    /// <summary>Same as <see cref="Controller"/>, the usual engines' name.</summary>
    [NonSerializedProperty]
    public AnimatorController? RuntimeAnimatorController { get => Controller; set => Controller = value; }

    public float Speed
    {
        get => speed;
        set { speed = value; if (playback != null) playback.Speed = value; }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Kept for the game's settings; clips here carry no root motion, so it changes nothing.</summary>
    public bool ApplyRootMotion { get; set; }
    public bool IsHuman => true;
    public bool HasController => playback != null;
    public int LayerCount => playback?.LayerCount ?? 0;

    /// <summary>The pose after the last evaluation (clips, layers, cross-fades and IK).</summary>
    public HumanoidPose Pose => pose;
    /// <summary>The proportions of this character's rig (from its bones, or the default adult skeleton).</summary>
    public HumanoidSkeleton Skeleton { get { EnsureBound(); return skeleton; } }
    /// <summary>Places the skeleton in the world: the hips' parent when the character has bones, else this object.</summary>
    public Matrix4x4 RigToWorld { get { EnsureBound(); return (rigRoot ?? Transform).LocalToWorldMatrix; } }
    /// <summary>This frame's IK goals and look-at (weights are cleared before every IK pass).</summary>
    public IkGoals IkGoals => ik;

    // ---- parameters ----

    public static int StringToHash(string name) => AnimatorHash.Of(name);

    public float GetFloat(string name) => playback?.GetFloat(name) ?? 0;
    public void SetFloat(string name, float value) { playback?.SetFloat(name, value); }
    public void SetFloat(int id, float value) { playback?.SetFloat(id, value); }
    /// <summary>Moves the parameter towards <paramref name="value"/>, getting there in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) { playback?.SetFloat(name, value, dampTime, deltaTime); }
    public bool GetBool(string name) => playback?.GetBool(name) ?? false;
    public void SetBool(string name, bool value) { playback?.SetBool(name, value); }
    public void SetBool(int id, bool value) { playback?.SetBool(id, value); }
    public int GetInteger(string name) => playback?.GetInteger(name) ?? 0;
    public void SetInteger(string name, int value) { playback?.SetInteger(name, value); }
    /// <summary>Sets a trigger; it stays set until a transition that needs it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) { playback?.SetTrigger(name); }
    public void SetTrigger(int id) { playback?.SetTrigger(id); }
    public void ResetTrigger(string name) { playback?.ResetTrigger(name); }
    public bool IsParameterControlledByCurve(string name) => false;

    // ---- states and layers ----

    /// <summary>
    /// Switches to a state at once. <paramref name="layer"/> -1 takes the first layer that has the state. Without a time,
    /// a state that is already playing carries on (so it can be requested every frame) and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (playback is null) { WarnNoController("Play"); return; }
        playback.Play(stateName, layer, normalizedTime);
        dirty = true;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (playback is null) { WarnNoController("Play"); return; }
        playback.Play(stateNameHash, layer, normalizedTime);
        dirty = true;
    }

    /// <summary>Fades into a state over <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0)
    {
        if (playback is null) { WarnNoController("CrossFade"); return; }
        playback.CrossFade(stateName, normalizedTransitionDuration, layer, normalizedTimeOffset);
        dirty = true;
    }

    /// <summary>Fades into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0)
    {
        if (playback is null) { WarnNoController("CrossFade"); return; }
        playback.CrossFadeInFixedTime(stateName, fixedTransitionDuration, layer, fixedTimeOffset);
        dirty = true;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => playback?.GetCurrentState(layerIndex) ?? default;
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => playback?.GetNextState(layerIndex) ?? default;
    public bool IsInTransition(int layerIndex) => playback?.IsInTransition(layerIndex) ?? false;
    public float GetLayerWeight(int layerIndex) => playback?.GetLayerWeight(layerIndex) ?? 0;
    public void SetLayerWeight(int layerIndex, float weight) { playback?.SetLayerWeight(layerIndex, weight); dirty = true; }
    public string GetLayerName(int layerIndex) => playback?.GetLayerName(layerIndex) ?? "";
    public int GetLayerIndex(string layerName) => playback?.GetLayerIndex(layerName) ?? -1;
    public bool HasState(int layerIndex, int stateHash) =>
        controller != null && layerIndex >= 0 && layerIndex < controller.Layers.Count && controller.Layers[layerIndex].FindState(stateHash) != null;

    void WarnNoController(string call) => Log.Warning($"{this}: {call} needs a controller");

    // ---- IK ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => ik[goal].Position = goalPosition;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => ik[goal].Rotation = goalRotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => ik[goal].PositionWeight = Math.Clamp(value, 0, 1);
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => ik[goal].RotationWeight = Math.Clamp(value, 0, 1);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ik[goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ik[goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => ik[goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => ik[goal].RotationWeight;
    public void SetLookAtPosition(Vector3 lookAtPosition) => ik.LookAtPosition = lookAtPosition;

    public void SetLookAtWeight(float weight, float bodyWeight = 0, float headWeight = 1, float eyesWeight = 0, float clampWeight = 0.5f)
    {
        ik.LookAtWeight = Math.Clamp(weight, 0, 1);
        ik.LookAtBodyWeight = Math.Clamp(bodyWeight, 0, 1);
        ik.LookAtHeadWeight = Math.Clamp(headWeight, 0, 1);
        ik.LookAtEyesWeight = Math.Clamp(eyesWeight, 0, 1);
        ik.LookAtClampWeight = Math.Clamp(clampWeight, 0, 1);
    }

    // ---- bones ----

    /// <summary>The bone object of a joint (a descendant named like the joint), or null when the character has none.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        EnsureBound();
        return bones?[(int)bone];
    }

    /// <summary>Looks for the bones again (after the rig's objects changed).</summary>
    public void Rebind()
    {
        bones = null;
        rigRoot = null;
        channelTargets = Array.Empty<ChannelTarget>();
        dirty = true;
    }

    void EnsureBound()
    {
        if (bones != null) return;
        bones = new Transform?[HumanoidRig.JointCount];
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Transform, byName);
        bool any = false;
        for (int i = 0; i < bones.Length; i++)
            if (byName.TryGetValue(HumanoidRig.JointNames[i], out var t)) { bones[i] = t; any = true; }
        rigRoot = null;
        skeleton = HumanoidRig.DefaultSkeleton;
        if (!any || bones.Any(b => b is null))
        {
            if (any) Log.Warning($"{this}: the rig lacks bones ({string.Join(", ", Enumerable.Range(0, bones.Length).Where(i => bones[i] is null).Select(i => HumanoidRig.JointNames[i]))}); posing without bone objects");
            Array.Fill(bones, null);
            return;
        }
        for (int i = 1; i < bones.Length; i++)
        {
            var expected = bones[HumanoidRig.ParentOf(i)];
            if (bones[i]!.Parent != expected)
            {
                Log.Warning($"{this}: bone {HumanoidRig.JointNames[i]} is not a child of {expected!.Name}; posing without bone objects");
                Array.Fill(bones, null);
                return;
            }
        }
        rigRoot = bones[0]!.Parent;
        skeleton = new HumanoidSkeleton(bones.Select(b => b!.LocalPosition).ToArray());
    }

    static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        foreach (var child in t.Children)
        {
            byName.TryAdd(child.GameObject.Name, child);
            Collect(child, byName);
        }
    }

    // ---- frame ----

    protected override void OnEnable()
    {
        EngineRuntime.Current?.GetOrAddSystem<AnimationSystem>().Add(this);
        // the stride-paced states are measured as the character comes on, not at its first steps in play
        if (controller is not null) StrideSpeed.Prepare(controller);
    }
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds and poses the character (the frame loop calls this).</summary>
    public void Update(float deltaTime)
    {
        if (playback is null) return;
        if (!(deltaTime > 0) && !dirty) return;   // a paused game holds the pose as it is
        dirty = false;
        playback.Step(deltaTime);
        playback.Evaluate(pose);
        EnsureBound();
        RunIkPass();
        if (bones != null && bones[0] != null) WriteBones();
        ApplyChannels();
    }

    internal void FrameStep(float scaledDelta, float unscaledDelta) =>
        Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    readonly List<Component> ikReceivers = new();

    void RunIkPass()
    {
        ik.ClearWeights();
        bool anyIkLayer = false;
        for (int layer = 0; layer < playback!.LayerCount; layer++)
        {
            if (!playback.LayerHasIkPass(layer)) continue;
            anyIkLayer = true;
            // a kept copy: the callbacks may add or remove components, and a frame allocates nothing
            ikReceivers.Clear();
            ikReceivers.AddRange(GameObject.Components);
            foreach (var c in ikReceivers)
            {
                if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
                try { b.CallOnAnimatorIK(layer); }
                catch (Exception e) { Lifecycle.Report(b, "OnAnimatorIK", e); }
            }
        }
        if (anyIkLayer) HumanoidIk.Apply(pose, skeleton, RigToWorld, ik);
    }

    void WriteBones()
    {
        for (int i = 0; i < bones!.Length; i++)
        {
            var b = bones[i]!;
            b.LocalRotation = pose.LocalRotations[i];
            if (i == 0) b.LocalPosition = skeleton.Offset(0) + new Vector3(0, pose.HipsHeightOffset * skeleton.Scale, 0);
        }
    }

    void ApplyChannels()
    {
        var channels = playback!.Channels;
        if (channels.Count == 0) return;
        if (channelTargets.Length != channels.Count)
        {
            channelTargets = new ChannelTarget[channels.Count];
            for (int i = 0; i < channels.Count; i++)
            {
                var t = channels[i].Path.Length == 0 ? Transform : Transform.Find(channels[i].Path);
                if (t is null) Log.Warning($"{this}: no object '{channels[i].Path}' to animate");
                channelTargets[i] = t is null ? default : new ChannelTarget(t, t.LocalPosition, t.LocalRotation, t.LocalScale);
            }
        }
        var values = playback.ChannelValues;
        for (int i = 0; i < channels.Count; i++)
        {
            var target = channelTargets[i];
            if (target.Transform is null || target.Transform.IsDestroyed) continue;
            switch (channels[i].Property)
            {
                case ClipProperty.LocalPosition: target.Transform.LocalPosition = target.RestPosition + values[i]; break;
                case ClipProperty.LocalEulerAngles: target.Transform.LocalRotation = target.RestRotation * AnimMath.Euler(values[i]); break;
                case ClipProperty.LocalScale: target.Transform.LocalScale = target.RestScale * values[i]; break;
            }
        }
    }
}
