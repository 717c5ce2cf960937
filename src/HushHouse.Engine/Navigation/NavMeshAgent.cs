using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Moves its object over the active navigation mesh towards a destination. While enabled on an active object it
/// stands on the mesh and walks its path once per frame (before the frame steps): it speeds up to <see cref="Speed"/>
/// at <see cref="Acceleration"/>, slows down into <see cref="StoppingDistance"/> of the end, follows the floors'
/// heights and turns towards where it walks at <see cref="AngularSpeed"/>. Paths are found at once when the
/// destination is set, so <see cref="RemainingDistance"/> is right on the same frame. A destination that cannot be
/// reached gives a partial path to the reachable point nearest to it. Disabling the agent drops its path; enabling
/// it again puts it on the mesh where its object stands. Moving the object from outside (while the agent writes its
/// position) counts as a jump: the agent stands at the new place and paths again to its destination.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    readonly NavAgentMotor motor = new();
    Vector3 lastWritten;
    bool wrotePosition;
    bool updatePosition = true;
    bool hasDestination;
    bool warnedOffMesh;
    Vector3 lastPlaceAttempt;

    /// <summary>Top walking speed in metres per second. 0 holds the agent where it is.</summary>
    public float Speed { get => motor.Speed; set => motor.Speed = value; }
    /// <summary>How fast the agent speeds up and slows down, in metres per second squared.</summary>
    public float Acceleration { get => motor.Acceleration; set => motor.Acceleration = value; }
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far (along the path) from the end of its path.</summary>
    public float StoppingDistance { get => motor.StoppingDistance; set => motor.StoppingDistance = value; }
    /// <summary>Slow down before the end of the path instead of stopping at full speed.</summary>
    public bool AutoBraking { get => motor.AutoBraking; set => motor.AutoBraking = value; }
    /// <summary>The agent's size; the mesh itself keeps the radius it was baked with.</summary>
    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
    /// <summary>Height of the object's position above the floor the agent stands on.</summary>
    public float BaseOffset { get; set; }
    /// <summary>
    /// Whether the agent moves its object; without it the agent only simulates (see <see cref="NextPosition"/>).
    /// Switching it back on moves the object to the agent's position on its next step.
    /// </summary>
    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            if (value && !updatePosition) wrotePosition = false;
            updatePosition = value;
        }
    }
    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Kept for the usual settings; the mesh here is always walked with +Y up.</summary>
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>Stops the agent on its path (it slows down at its acceleration); false walks on along the same path.</summary>
    [NonSerializedProperty]
    public bool IsStopped { get => motor.IsStopped; set => motor.IsStopped = value; }

    /// <summary>Where the agent was last sent; setting it is <see cref="SetDestination"/>.</summary>
    [NonSerializedProperty]
    public Vector3 Destination
    {
        get => hasDestination ? motor.Destination : NextPosition;
        set => SetDestination(value);
    }

    /// <summary>The agent's own position on the mesh (its feet), whether or not it moves its object.</summary>
    [NonSerializedProperty]
    public Vector3 NextPosition
    {
        get => motor.Position;
        set => motor.MoveTo(value);
    }

    [NonSerializedProperty]
    public Vector3 Velocity { get => motor.Velocity; set => motor.SetVelocity(value); }

    /// <summary>Velocity the agent would like, towards its next corner at full speed (zero when stopped or arrived).</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!motor.HasPath || IsStopped || motor.RemainingDistance <= StoppingDistance + 1e-3f) return Vector3.Zero;
            var d = motor.SteeringTarget - motor.Position;
            d.Y = 0;
            float len = d.Length();
            return len > 1e-6f ? d / len * MathF.Max(Speed, 0) : Vector3.Zero;
        }
    }

    /// <summary>Index in <see cref="Path"/>'s corners of the corner the agent walks to now (for overlays).</summary>
    public int NextCornerIndex => motor.NextCornerIndex;

    /// <summary>The corner the agent walks to now.</summary>
    public Vector3 SteeringTarget => motor.SteeringTarget;
    public bool HasPath => motor.HasPath;
    /// <summary>Paths are found at once, so a path is never pending.</summary>
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => motor.PathStatus;
    /// <summary>The path being walked: its status and corners (the first corner is where the path was found from).</summary>
    public NavMeshPath Path => motor.Path;
    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance => motor.RemainingDistance;
    public bool IsOnNavMesh => IsActiveAndEnabled && motor.IsOnMesh && ReferenceEquals(motor.Mesh, NavMesh.Active);

    /// <summary>Sends the agent to <paramref name="target"/>; false when the agent is not enabled on a mesh or no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                Log.Warning($"{this}: a destination needs an enabled agent standing on a navigation mesh");
            }
            return false;
        }
        warnedOffMesh = false;
        hasDestination = true;
        FollowOutsideMove();
        return motor.SetDestination(target);
    }

    /// <summary>Walks the given path (from a path query) instead of searching one.</summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh) return false;
        hasDestination = true;
        FollowOutsideMove();
        return motor.SetPath(path);
    }

    /// <summary>Finds a path from where the agent stands without walking it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsOnNavMesh) { path.ClearCorners(); return false; }
        FollowOutsideMove();
        var mesh = motor.Mesh!;
        return mesh.CalculatePath(motor.Position, target, path);
    }

    /// <summary>Drops the path; the agent slows down and stands.</summary>
    public void ResetPath() => motor.ResetPath();

    /// <summary>Puts the agent at the mesh point nearest <paramref name="position"/> (within 1.5 m), without a path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || NavMesh.Active is null) return false;
        bool stopped = motor.IsStopped;
        bool ok = motor.Place(NavMesh.Active, position);
        motor.IsStopped = stopped;
        if (ok) WriteTransform(Transform, 0f, forceRotation: false);
        return ok;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> over the mesh, sliding along its border.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh) return;
        motor.MoveTo(motor.Position + offset);
        if (UpdatePosition) WriteTransform(Transform, 0f, forceRotation: false);
    }

    protected override void OnEnable()
    {
        EngineRuntime.Current?.GetOrAddSystem<NavigationSystem>().Add(this);
        PlaceOn(NavMesh.Active);
    }

    protected override void OnDisable()
    {
        EngineRuntime.Current?.GetSystem<NavigationSystem>()?.Remove(this);
        motor.ResetPath();
        motor.SetVelocity(Vector3.Zero);
        wrotePosition = false;
    }

    /// <summary>The active mesh changed (a scene loaded): stand on the new one where the object is.</summary>
    internal void OnMeshChanged(NavMeshData? mesh)
    {
        if (!IsActiveAndEnabled) return;
        var feet = Transform.Position - new Vector3(0, BaseOffset, 0);
        bool had = motor.HasPath;
        var dest = motor.Destination;
        PlaceOn(mesh, feet);
        if (had && motor.IsOnMesh) motor.SetDestination(dest);
    }

    void PlaceOn(NavMeshData? mesh) => PlaceOn(mesh, Transform.Position - new Vector3(0, BaseOffset, 0));

    void PlaceOn(NavMeshData? mesh, Vector3 feet)
    {
        lastPlaceAttempt = Transform.Position;
        bool stopped = motor.IsStopped;
        motor.Place(mesh, feet);
        motor.IsStopped = stopped;
        wrotePosition = false;
        if (motor.IsOnMesh && UpdatePosition) WriteTransform(Transform, 0f, forceRotation: false);
    }

    /// <summary>One frame of walking.</summary>
    internal void Step(float dt)
    {
        var t = Transform;
        if (!ReferenceEquals(motor.Mesh, NavMesh.Active)) OnMeshChanged(NavMesh.Active);
        if (!motor.IsOnMesh)
        {
            // Off the mesh: try again once the object has been moved somewhere else.
            if (motor.Mesh is null || Vector3.DistanceSquared(t.Position, lastPlaceAttempt) < 1e-8f) return;
            PlaceOn(motor.Mesh);
            if (!motor.IsOnMesh) return;
        }
        FollowOutsideMove();
        motor.Step(dt);
        WriteTransform(t, dt, forceRotation: true);
    }

    /// <summary>The object was moved by someone else since the agent last placed it: the agent jumps there.</summary>
    void FollowOutsideMove()
    {
        if (!UpdatePosition || !wrotePosition) return;
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, lastWritten) <= 1e-8f) return;
        motor.Teleport(p - new Vector3(0, BaseOffset, 0));
        WriteTransform(Transform, 0f, forceRotation: false);
    }

    void WriteTransform(Transform t, float dt, bool forceRotation)
    {
        if (UpdatePosition)
        {
            var p = motor.Position + new Vector3(0, BaseOffset, 0);
            if (!wrotePosition || Vector3.DistanceSquared(p, t.Position) > 0f) t.Position = p;
            lastWritten = t.Position;
            wrotePosition = true;
        }
        if (forceRotation && UpdateRotation && dt > 0)
        {
            var v = motor.Velocity;
            v.Y = 0;
            if (v.LengthSquared() > 1e-6f)
            {
                var target = Quat.LookRotation(v, Vector3.UnitY);
                t.Rotation = Quat.RotateTowards(t.Rotation, target, MathF.Max(AngularSpeed, 0f) * dt);
            }
        }
    }
}
