using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// The movement of one agent over a mesh, free of any scene object: where it stands, its path and its speed.
/// It walks its path corner to corner, speeding up and slowing down at its acceleration, braking into the
/// stopping distance, and always stays on walkable cells at the floor's height.
/// </summary>
internal sealed class NavAgentMotor
{
    const float ArriveEpsilon = 1e-3f;
    const float SameDestination = 1e-3f;

    NavMeshData? mesh;
    int span = -1;
    int corner;
    float pathSpeed;
    Vector3 freeVelocity;
    bool needsReplan;
    Vector3 position;

    public readonly NavMeshPath Path = new();

    public float Speed = 3.5f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public bool AutoBraking = true;
    public bool IsStopped;

    public NavMeshData? Mesh => mesh;
    public bool IsOnMesh => mesh is not null && span >= 0;
    public Vector3 Position => position;
    public Vector3 Destination { get; private set; }
    public bool HasPath => Path.Status != NavMeshPathStatus.Invalid && Path.CornerCount > 0;
    public NavMeshPathStatus PathStatus => Path.Status;
    public int NextCornerIndex => corner;

    /// <summary>Current velocity: along the path while it walks one, else the free velocity set from outside.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (HasPath && pathSpeed > 0 && corner < Path.CornerCount)
            {
                var to = Flat(Path.Corners[corner] - position);
                float len = to.Length();
                if (len > 1e-6f) return to / len * pathSpeed;
            }
            return freeVelocity;
        }
    }

    /// <summary>Sets the velocity from outside: the agent coasts with it and then slows down at its acceleration.</summary>
    public void SetVelocity(Vector3 v)
    {
        v.Y = 0;
        if (HasPath && !IsStopped) { pathSpeed = MathF.Min(v.Length(), MathF.Max(Speed, 0)); freeVelocity = Vector3.Zero; }
        else
        {
            freeVelocity = v;
        }
    }

    /// <summary>The corner the agent is walking to, or its position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? Path.Corners[Math.Min(corner, Path.CornerCount - 1)] : position;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            int n = Path.CornerCount;
            if (corner >= n) return 0f;
            float sum = Vector3.Distance(position, Path.Corners[corner]);
            for (int i = corner + 1; i < n; i++) sum += Vector3.Distance(Path.Corners[i - 1], Path.Corners[i]);
            return sum;
        }
    }

    /// <summary>Puts the agent on <paramref name="newMesh"/> at the mesh point nearest <paramref name="p"/>; the path is dropped.</summary>
    public bool Place(NavMeshData? newMesh, Vector3 p)
    {
        mesh = newMesh;
        ResetPath();
        freeVelocity = Vector3.Zero;
        pathSpeed = 0;
        if (newMesh is null || newMesh.IsEmpty || !newMesh.Nearest(p, -1, NavMeshData.StartSnapDistance, out var q, out int s))
        {
            span = -1;
            position = p;
            return false;
        }
        span = s;
        position = q;
        return true;
    }

    /// <summary>Moves the agent over the surface towards <paramref name="p"/>, as far as the mesh lets it.</summary>
    public void MoveTo(Vector3 p)
    {
        if (!IsOnMesh) { position = p; return; }
        span = mesh!.Move(span, ref position, Flat(p - position), out _);
        if (HasPath) needsReplan = true;
    }

    /// <summary>The agent was moved from outside (teleported): stand at the nearest mesh point and path again from there.</summary>
    public void Teleport(Vector3 p)
    {
        bool had = HasPath;
        var dest = Destination;
        bool stopped = IsStopped;
        Place(mesh, p);
        IsStopped = stopped;
        if (had && IsOnMesh) { Destination = dest; Replan(); }
    }

    public bool SetDestination(Vector3 target)
    {
        if (!IsOnMesh) return false;
        if (HasPath && !needsReplan && Vector3.DistanceSquared(target, Destination) < SameDestination * SameDestination)
            return true;
        Destination = target;
        return Replan();
    }

    public bool SetPath(NavMeshPath path)
    {
        if (!IsOnMesh || path.Status == NavMeshPathStatus.Invalid || path.CornerCount == 0) { ResetPath(); return false; }
        Path.CopyFrom(path);
        Path.SetCorner(0, position);
        Destination = Path.Corners[Path.CornerCount - 1];
        corner = Path.CornerCount > 1 ? 1 : 0;
        needsReplan = false;
        return true;
    }

    bool Replan()
    {
        needsReplan = false;
        bool ok = mesh!.CalculatePath(span, position, Destination, Path);
        corner = Path.CornerCount > 1 ? 1 : 0;
        if (!ok) pathSpeed = 0;
        return ok;
    }

    public void ResetPath()
    {
        // Keep the momentum: the agent coasts to a stop instead of freezing.
        if (pathSpeed > 0) freeVelocity = Velocity;
        Path.ClearCorners();
        corner = 0;
        pathSpeed = 0;
        needsReplan = false;
    }

    public void Step(float dt)
    {
        if (!IsOnMesh || !(dt > 0)) return;
        if (needsReplan && HasPath) Replan();
        float accel = MathF.Max(Acceleration, 0f);
        float maxSpeed = MathF.Max(Speed, 0f);

        if (!HasPath)
        {
            // Coast on an outside velocity, slowing down.
            if (freeVelocity.LengthSquared() > 0)
            {
                var v = freeVelocity;
                float sp = MathF.Min(v.Length(), maxSpeed);
                float next = MathF.Max(0, sp - accel * dt);
                freeVelocity = sp > 1e-6f ? v / v.Length() * next : Vector3.Zero;
                span = mesh!.Move(span, ref position, freeVelocity * dt, out bool blocked);
                if (blocked) freeVelocity = Vector3.Zero;
            }
            return;
        }

        float remaining = RemainingDistance;
        float toStop = remaining - MathF.Max(StoppingDistance, 0f);
        float desired = maxSpeed;
        if (IsStopped || toStop <= ArriveEpsilon) desired = 0f;
        else if (AutoBraking && accel > 0) desired = MathF.Min(desired, MathF.Sqrt(2f * accel * toStop));

        if (pathSpeed < desired) pathSpeed = accel > 0 ? MathF.Min(desired, pathSpeed + accel * dt) : desired;
        else if (pathSpeed > desired) pathSpeed = accel > 0 ? MathF.Max(desired, pathSpeed - accel * dt) : desired;
        pathSpeed = MathF.Min(pathSpeed, maxSpeed);
        if (toStop <= ArriveEpsilon && !IsStopped) pathSpeed = 0f;

        float travel = MathF.Min(pathSpeed * dt, MathF.Max(toStop, 0f));
        if (travel <= 0) { if (toStop <= ArriveEpsilon) pathSpeed = 0; return; }
        Walk(travel);
    }

    /// <summary>Walks <paramref name="distance"/> along the path, passing corners on the way.</summary>
    void Walk(float distance)
    {
        int n = Path.CornerCount;
        while (distance > 1e-6f && corner < n)
        {
            var target = Path.Corners[corner];
            var to = Flat(target - position);
            float len = to.Length();
            if (len <= distance)
            {
                span = mesh!.Move(span, ref position, to, out bool blocked);
                if (blocked) { needsReplan = true; return; }
                distance -= len;
                if (corner < n - 1)
                {
                    corner++;
                }
                else { position.Y = mesh.SurfaceHeight(span, position.X, position.Z); return; }
            }
            else
            {
                span = mesh!.Move(span, ref position, to / len * distance, out bool blocked);
                if (blocked) needsReplan = true;
                return;
            }
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
