using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Bench;

/// <summary>
/// The play the figures sample, the same headless and in the window: the objective screen's button pressed
/// through the pointer until the level has started (an opening cut scene skipped where there is one), then the view
/// standing or turning on the spot, then (with <see cref="Phase.Chase"/>) the child put in the adult's sight on its
/// patrol route so the adult chases it, the child running, and put back in its sight whenever the adult lost it. In
/// every phase the child is kept a few metres ahead of the adult, so play goes on and the samples are of play, not
/// of the end screens.
/// </summary>
public sealed class PlayScript
{
    /// <summary>
    /// Most game time to wait for the level to start (level 1 opens with a cut scene of 13.5 s): time, not frames,
    /// since a window run's frames are as short as the machine makes them.
    /// </summary>
    public const float StartSeconds = 60f;

    /// <summary>Most frames to wait, whatever their length, so a game whose clock stands still cannot hold the bench.</summary>
    public const int StartFrames = 30000;

    /// <summary>The level is under way: its adult walks, and no cut scene holds play.</summary>
    public static bool Started => VELevelParameters.instance?._Enemy is { ActiveInHierarchy: true } && !CutSceneSkip.AnyRunning;

    public enum Phase { Still, Sweep, Chase }

    /// <summary>What the child does now: stands, turns round on the spot, or runs with the adult after it.</summary>
    public Phase Now { get; set; } = Phase.Sweep;

    /// <summary>The level's adult is chasing the child now.</summary>
    public static bool Chasing => VELevelParameters.instance?._Enemy?.GetComponent<ChasePlayer>() is { Enabled: true };

    /// <summary>Steps until the level has started (at most <see cref="StartSeconds"/> of game time); false when it did not.</summary>
    public bool WaitForStart(Func<int, bool> step)
    {
        float until = Time.UnscaledTime + StartSeconds;
        for (int frame = 0; frame < StartFrames && Time.UnscaledTime < until; frame++)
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
            // an opening cut scene is skipped as a player does, by holding the skip action (let go now and then:
            // one already held as the cut scene begins must be let go first)
            input.SetButton(GameActions.Skip, frame % 150 < 140);
            if (frame % 100 is >= 50 and <= 54)
            {
                input.RawPointerPosition = new Vector2(640, 510);
                input.SetMouseButton(0, frame % 100 < 54);
            }
            return;
        }
        input.SetButton(GameActions.Skip, false);
        input.SetAxis("Mouse X", Now == Phase.Sweep ? 0.3f * MathF.Sin(frame * 0.01f) : 0f);
        input.SetAxis("Vertical", Now == Phase.Chase && frame % 120 < 60 ? 1f : 0f);
        KeepAhead();
        // an adult that lost the child (round a corner, down the stairs) is shown it again, as a player would
        // blunder back into sight: the chase is what this phase samples
        if (Now != Phase.Chase || Chasing) { framesUnseen = 0; return; }
        if (++framesUnseen >= ResightFrames)
        {
            framesUnseen = 0;
            StepIntoSight(4f);
        }
    }

    /// <summary>
    /// A chase sample runs until it holds the frames asked for of the adult chasing, but at most this many times
    /// as many frames in all (an adult that keeps losing the child); its bytes are per frame of the whole sample.
    /// </summary>
    public const int ChaseSampleLimit = 4;

    /// <summary>Frames the adult may go without chasing in the chase phase before the child steps into its sight again.</summary>
    public const int ResightFrames = 30;

    int framesUnseen;

    /// <summary>How close the adult may come before the child is put ahead of it again, and how far ahead.</summary>
    public const float CloseDistance = 3f, AheadDistance = 5f;

    static readonly NavMeshPath ahead = new();

    /// <summary>
    /// When the adult has come within <see cref="CloseDistance"/> of the child, puts the child up to
    /// <see cref="AheadDistance"/> along the adult's way to its farthest patrol point. Allocates nothing, so
    /// the frames it runs in measure the game alone.
    /// </summary>
    public static void KeepAhead() => KeepAhead(false);

    /// <summary>
    /// Makes the choice and path query of <see cref="KeepAhead()"/> once without moving the child, so that their
    /// first-call work falls before the chase sample, not in it.
    /// </summary>
    public static void WarmKeepAhead() => KeepAhead(true);

    static void KeepAhead(bool warmOnly)
    {
        var level = VELevelParameters.instance;
        var adult = level?._Enemy;
        var child = VEPlayerTriggerHandler.instance?.GameObject;
        if (level is null || adult is null || child is null || !adult.ActiveInHierarchy) return;
        var from = adult.Transform.Position;
        if (!warmOnly && Vector3.Distance(from, child.Transform.Position) >= CloseDistance) return;
        // the farthest patrol point first; one whose way ends too near the adult (a dead end) gives way to the
        // next, and the spot farthest from the adult is taken when none is far enough
        float below = float.PositiveInfinity, farthest = 0;
        var spot = Vector3.Zero;
        for (int tried = 0; tried < level._grannyPoints.Length; tried++)
        {
            var point = NextFarthest(level._grannyPoints, from, ref below);
            if (point is null) break;
            if (!NavMesh.CalculatePath(from, point.Position, ahead) || ahead.Corners.Count < 2) continue;
            var there = Along(ahead.Corners, AheadDistance);
            float d = Vector3.Distance(there, from);
            if (d > farthest) { farthest = d; spot = there; }
            if (d >= CloseDistance) break;
        }
        if (farthest > 0 && !warmOnly) child.Transform.Position = spot;
    }

    /// <summary>The patrol point ranked next below <paramref name="below"/> (see <see cref="Rank"/>), picked without sorting so nothing is allocated.</summary>
    static Transform? NextFarthest(Transform[] points, Vector3 from, ref float below)
    {
        Transform? point = null;
        float best = float.NegativeInfinity;
        foreach (var p in points)
        {
            float d = Rank(p.Position, from);
            if (d < below && d > best) { best = d; point = p; }
        }
        below = best;
        return point;
    }

    /// <summary>
    /// How far a patrol point is, for choosing the farthest: points on the adult's own floor come before any on
    /// another, since a child led up or down the stairs drops out of the adult's sight at the landing.
    /// </summary>
    static float Rank(Vector3 point, Vector3 from)
        => MathF.Abs(point.Y - from.Y) < 1.2f ? Vector3.Distance(point, from) : Vector3.Distance(point, from) - 10000f;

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
        var path = sight;
        // the patrol points farthest first
        float below = float.PositiveInfinity, longest = 0;
        var spot = Vector3.Zero;
        for (int tried = 0; tried < level._grannyPoints.Length; tried++)
        {
            var point = NextFarthest(level._grannyPoints, from, ref below);
            if (point is null) break;
            if (!NavMesh.CalculatePath(from, point.Position, path) || path.Corners.Count < 2) continue;
            // on the way's first straight, in the adult's eye; a straight too short to stand clear of its reach
            // gives way to the next point's, and the longest is taken when none is long enough
            var a = path.Corners[0];
            var b = path.Corners[1];
            float along = MathF.Min(range, Vector3.Distance(a, b));
            if (along > longest) { longest = along; spot = a + along * Vector3.Normalize(b - a); }
            if (along >= ClearOfReach) break;
        }
        if (longest <= 0) return false;
        child.Transform.Position = spot;
        return true;
    }

    static readonly NavMeshPath sight = new();

    /// <summary>How far from the adult the child is put in its sight, at least where the way allows: nearer, it is caught at once.</summary>
    const float ClearOfReach = 2.5f;
}
