using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The menus stand over the house at night: once the first frame of the menus is on screen, the house is built and
/// this camera drifts slowly through it along a closed loop of points, looking a little ahead. The flat picture
/// shown until then becomes a light veil that keeps the buttons readable.
/// </summary>
public sealed class TitleDrift : Behaviour
{
    /// <summary>The prefab the house is built from.</summary>
    public string house = "House";
    /// <summary>The flat picture behind the menus: its children (moon, floor) go and its colour becomes <see cref="veil"/>.</summary>
    public GameObject? backdrop;
    public Color veil = new(0.04f, 0.06f, 0.12f, 0.35f);
    /// <summary>The loop the camera drifts along, in the house's space.</summary>
    public Vector3[] path = Array.Empty<Vector3>();
    /// <summary>Metres a second.</summary>
    public float speed = 0.22f;
    /// <summary>How far ahead on the loop the camera looks (metres).</summary>
    public float lookAhead = 2.5f;
    /// <summary>Frames of the menus drawn before the house is built (start-up shows the menus first).</summary>
    public int waitFrames = 2;
    /// <summary>
    /// The share of the window's pixels the house is drawn at once built (a soft backdrop costs less); until then the
    /// camera draws only its clear colour under the flat picture, which needs no smaller picture scaled up.
    /// </summary>
    public float backdropScale = 1f;

    GameObject? built;
    int frames;
    float along;
    float[] lengths = Array.Empty<float>();
    float total;

    /// <summary>The house once it is built (null before).</summary>
    public GameObject? House => built;

    protected override void Start()
    {
        lengths = new float[path.Length];
        total = 0;
        for (int i = 0; i < path.Length; i++)
        {
            lengths[i] = Vector3.Distance(path[i], path[(i + 1) % path.Length]);
            total += lengths[i];
        }
        if (path.Length > 0) Place(0);
    }

    protected override void Update()
    {
        if (built is null)
        {
            if (++frames < waitFrames) return;
            built = Prefabs.Instantiate(house);
            if (built is null) { Enabled = false; return; }
            if (GetComponent<Camera>() is { } camera) camera.ResolutionScale = backdropScale;
            if (backdrop is not null)
            {
                for (int i = 0; i < backdrop.Transform.ChildCount; i++) backdrop.Transform.GetChild(i).GameObject.SetActive(false);
                if (backdrop.GetComponent<Image>() is { } image) image.Color = veil;
            }
        }
        if (total <= 0) return;
        // real time: the menus' own pauses (a panel, the options) do not stop the drift
        along = (along + speed * Time.UnscaledDeltaTime) % total;
        Place(along);
    }

    void Place(float distance)
    {
        var at = PointAt(distance);
        var ahead = PointAt(distance + lookAhead);
        Transform.Position = at;
        var look = ahead - at;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(look);
    }

    /// <summary>The point <paramref name="distance"/> metres along the loop, rounded through its corners.</summary>
    public Vector3 PointAt(float distance)
    {
        int n = path.Length;
        if (n == 0) return Transform.Position;
        if (n == 1 || total <= 0) return path[0];
        distance %= total;
        if (distance < 0) distance += total;
        int i = 0;
        while (i < n - 1 && distance > lengths[i]) distance -= lengths[i++];
        float t = lengths[i] > 0 ? distance / lengths[i] : 0;
        var p0 = path[(i - 1 + n) % n];
        var p1 = path[i];
        var p2 = path[(i + 1) % n];
        var p3 = path[(i + 2) % n];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
