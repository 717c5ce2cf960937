using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Bench;

/// <summary>
/// The play the figures sample, the same headless and in the window: the objective screen's button pressed
/// through the pointer until the level has started (after the opening cut scene where there is one), then the view
/// standing or turning on the spot, then (with <see cref="Phase.Chase"/>) the child put in the adult's sight on its
/// patrol route so the adult chases it, the child running. In every phase the child is kept a few metres ahead of
/// the adult, so play goes on and the samples are of play, not of the end screens.
/// </summary>
public sealed class PlayScript
{
    /// <summary>Most frames to wait for the level to start (level 1 opens with a cut scene of 13.5 s).</summary>
    public const int StartFrames = 1500;

    /// <summary>The level is under way: its adult walks.</summary>
    public static bool Started => VELevelParameters.instance?._Enemy is { ActiveInHierarchy: true };

    public enum Phase { Still, Sweep, Chase }

    /// <summary>What the child does now: stands, turns round on the spot, or runs with the adult after it.</summary>
    public Phase Now { get; set; } = Phase.Sweep;

    /// <summary>The level's adult is chasing the child now.</summary>
    public static bool Chasing => VELevelParameters.instance?._Enemy?.GetComponent<ChasePlayer>() is { Enabled: true };

    /// <summary>Steps until the level has started (at most <see cref="StartFrames"/>); false when it did not.</summary>
    public bool WaitForStart(Func<int, bool> step)
    {
        for (int frame = 0; frame < StartFrames; frame++)
        {
            if (Started) return true;
            if (!step(frame)) return false;
        }
        return Started;
    }

    public void Apply(int frame, InputState input)
    {
        if (!Started)
        {
            if (frame % 100 is >= 50 and <= 54)
            {
                input.RawPointerPosition = new Vector2(640, 510);
                input.SetMouseButton(0, frame % 100 < 54);
            }
            return;
        }
        input.SetAxis("Mouse X", Now == Phase.Sweep ? 0.3f * MathF.Sin(frame * 0.01f) : 0f);
        input.SetAxis("Vertical", Now == Phase.Chase && frame % 120 < 60 ? 1f : 0f);
        KeepAhead();
    }

    /// <summary>How close the adult may come before the child is put ahead of it again, and how far ahead.</summary>
    public const float CloseDistance = 3f, AheadDistance = 5f;

    static readonly NavMeshPath ahead = new();

    /// <summary>
    /// When the adult has come within <see cref="CloseDistance"/> of the child, puts the child up to
    /// <see cref="AheadDistance"/> along the adult's way to its farthest patrol point. Allocates nothing, so
    /// the frames it runs in measure the game alone.
    /// </summary>
    public static void KeepAhead()
    {
        var level = VELevelParameters.instance;
        var adult = level?._Enemy;
        var child = VEPlayerTriggerHandler.instance?.GameObject;
        if (level is null || adult is null || child is null || !adult.ActiveInHierarchy) return;
        var from = adult.Transform.Position;
        if (Vector3.Distance(from, child.Transform.Position) >= CloseDistance) return;
        Transform? far = null;
        float farDistance = 0;
        foreach (var p in level._grannyPoints)
        {
            float d = Vector3.Distance(p.Position, from);
            if (d > farDistance) { far = p; farDistance = d; }
        }
        if (far is null || !NavMesh.CalculatePath(from, far.Position, ahead) || ahead.Corners.Count < 2) return;
        child.Transform.Position = Along(ahead.Corners, AheadDistance);
    }

    /// <summary>The point <paramref name="distance"/> along the corners (the last corner when the way is shorter).</summary>
    static Vector3 Along(IReadOnlyList<Vector3> corners, float distance)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            float leg = Vector3.Distance(corners[i - 1], corners[i]);
            if (leg >= distance) return corners[i - 1] + distance / MathF.Max(leg, 1e-4f) * (corners[i] - corners[i - 1]);
            distance -= leg;
        }
        return corners[^1];
    }

    /// <summary>
    /// Puts the child <paramref name="range"/> metres along the adult's way to its next patrol point (a way the
    /// navigation mesh keeps clear of walls), where the adult's eye meets it.
    /// </summary>
    public static bool StepIntoSight(float range)
    {
        var level = VELevelParameters.instance;
        var adult = level?._Enemy;
        var child = VEPlayerTriggerHandler.instance?.GameObject;
        if (level is null || adult is null || child is null || !adult.ActiveInHierarchy) return false;
        var from = adult.Transform.Position;
        var path = new NavMeshPath();
        foreach (var point in level._grannyPoints.OrderByDescending(p => Vector3.Distance(p.Position, from)))
        {
            if (!NavMesh.CalculatePath(from, point.Position, path) || path.Corners.Count < 2) continue;
            var a = path.Corners[0];
            var b = path.Corners[1];
            float along = MathF.Min(range, Vector3.Distance(a, b));
            child.Transform.Position = a + along * Vector3.Normalize(b - a);
            return true;
        }
        return false;
    }
}
