using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Keeps the look camera out of walls and furniture once the follow has placed it. First person: the eye rises
/// from inside the child's body to the wanted height and stops below anything in the way (a bed over a crawling
/// child, a shelf), and sits lower while the child crawls. Third person (the player's option): behind and above
/// the child, turning with the look, pulled in at once when a wall or furniture stands between, easing back out.
/// Pulled in closer than <see cref="closeDistance"/> (the child's back to a wall, a small room), the view would be
/// the back of the child's head: it moves on towards the child's eyes and the child's body is no longer drawn, as if
/// through its eyes, until there is room behind again.
/// The sphere kept clear around the lens covers the corners of the camera's near plane.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>The player's choice of view for this run (the options write it); false is first person.</summary>
    public static bool ThirdPerson { get; set; }

    /// <summary>Radius kept clear around the camera (metres); at least the distance to the near plane's corners.</summary>
    public float radius = 0.12f;
    /// <summary>Eye height above the feet while the child crawls.</summary>
    public float crawlEye = 0.3f;
    /// <summary>Third person: height of the camera above the child's feet with a level look.</summary>
    public float thirdHeight = 1.2f;
    /// <summary>Third person: farthest distance behind the point it looks over.</summary>
    public float thirdDistance = 3f;
    /// <summary>Third person: the point over the child's head the camera turns around, above the feet.</summary>
    public float focusHeight = 0.55f;
    /// <summary>Third person: how fast the camera goes back out after an obstacle (metres a second).</summary>
    public float pullOutSpeed = 3f;
    /// <summary>Third person: pulled in closer than this, the view goes on towards the child's eyes.</summary>
    public float closeDistance = 1.3f;
    /// <summary>Third person: pulled in to this, the view is at the child's eyes.</summary>
    public float eyeDistance = 0.6f;
    /// <summary>Third person: with the lens closer than this to the point over the child's head, its body is not drawn.</summary>
    public float hideBodyDistance = 0.9f;
    /// <summary>Layers the camera keeps out of.</summary>
    public string[] blockers = { "Environment", "Ground" };

    int mask;
    float distance = -1f;
    Transform? bodyOf;
    HumanoidRenderer[] body = Array.Empty<HumanoidRenderer>();
    bool bodyHidden;

    /// <summary>The third-person distance in use after the last pull-in (for tests and the debug overlay).</summary>
    public float CurrentDistance => distance;

    protected override void Awake() => mask = LayerMask.GetMask(blockers);

    /// <summary>The clearance the near plane needs: the distance from the lens to its corners at a 16:9 (or wider) view.</summary>
    public static float NearCornerDistance(Camera camera, float aspect = 16f / 9f)
    {
        float t = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return camera.NearClipPlane * MathF.Sqrt(1f + t * t + t * aspect * t * aspect);
    }

    /// <summary>Moves the camera from where the follow put it to the nearest clear place; called after the follow.</summary>
    public void Settle(Transform target)
    {
        if (mask == 0) mask = LayerMask.GetMask(blockers);
        var feet = target.Position;
        var controller = target.GetComponent<CharacterController>();
        // the middle of the child's body is always clear: the controller keeps it a radius from every wall
        float middle = controller is null ? 0.2f : controller.Center.Y;
        var origin = feet + new Vector3(0f, middle, 0f);
        bool crawling = target.GetComponent<Character_Controller>() is { IsCrawling: true };

        // from behind, a bed or wardrobe the child hides in or behind is drawn see-through around it
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.KeepInSight = ThirdPerson ? origin : null;
        // where the follow put the lens: the child's eyes
        var eyes = Transform.Position;
        if (crawling) eyes.Y = MathF.Min(eyes.Y, feet.Y + crawlEye);
        if (!ThirdPerson)
        {
            distance = -1f;
            ShowBody(target, true);
            Transform.Position = Reach(origin, eyes, out _);
            return;
        }

        // the point over the head, kept below a low ceiling or a bed the child lies under
        var focus = Reach(origin, feet + new Vector3(0f, crawling ? crawlEye : focusHeight, 0f), out _);
        var back = Vector3.Transform(new Vector3(0f, 0f, -thirdDistance), Transform.Rotation) + new Vector3(0f, thirdHeight - focusHeight, 0f);
        float far = back.Length();
        var dir = back / far;
        Reach(focus, focus + back, out float free);
        if (distance < 0f) distance = free;
        // in at once so nothing comes between, out slowly so the view does not jump
        distance = free < distance ? free : MathF.Min(free, distance + pullOutSpeed * Time.DeltaTime);
        var behind = focus + dir * distance;
        if (distance >= closeDistance)
        {
            ShowBody(target, true);
            Transform.Position = behind;
            return;
        }
        float t = MathF.Max(0f, (distance - eyeDistance) / MathF.Max(1e-3f, closeDistance - eyeDistance));
        var lens = Reach(origin, Vector3.Lerp(Reach(origin, eyes, out _), behind, t * t * (3f - 2f * t)), out _);
        ShowBody(target, Vector3.Distance(lens, focus) >= hideBodyDistance);
        Transform.Position = lens;
    }

    /// <summary>Draws the child's body or not; its renderers are looked up once per child, switched only on a change.</summary>
    void ShowBody(Transform target, bool shown)
    {
        if (!ReferenceEquals(bodyOf, target))
        {
            if (bodyHidden) SetBody(true);
            bodyOf = target;
            body = target.GetComponentsInChildren<HumanoidRenderer>(true);
            bodyHidden = false;
        }
        if (shown == !bodyHidden) return;
        SetBody(shown);
    }

    void SetBody(bool shown)
    {
        foreach (var r in body)
            if (!r.IsDestroyed) r.Enabled = shown;
        bodyHidden = !shown;
    }

    /// <summary>The farthest point from <paramref name="from"/> towards <paramref name="to"/> where the sphere is clear.</summary>
    Vector3 Reach(Vector3 from, Vector3 to, out float free)
    {
        var d = to - from;
        float length = d.Length();
        free = length;
        if (length < 1e-5f) return to;
        var dir = d / length;
        if (Physics.CheckSphere(from, radius, mask, QueryTriggerInteraction.Ignore))
        {
            free = 0f;
            return from;
        }
        if (Physics.SphereCast(from, radius, dir, out var hit, length, mask, QueryTriggerInteraction.Ignore))
            free = MathF.Max(0f, hit.Distance - 0.01f);
        return from + dir * free;
    }
}
