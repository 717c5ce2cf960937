using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Bench;

/// <summary>
/// The play the figures sample, the same headless and in the window: the objective screen's button pressed
/// through the pointer during the first seconds, then the view turning on the spot, then (with <see cref="Chase"/>)
/// the child put in the adult's sight on its patrol route so the adult chases it, the child running.
/// </summary>
public sealed class PlayScript
{
    /// <summary>Frames of clicking at the objective screen's button (centre, low) before play is sampled.</summary>
    public const int ClickFrames = 240;

    public enum Phase { Still, Sweep, Chase }

    /// <summary>What the child does now: stands, turns round on the spot, or runs with the adult after it.</summary>
    public Phase Now { get; set; } = Phase.Sweep;

    public void Apply(int frame, InputState input)
    {
        if (frame < ClickFrames)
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
