using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Captions for the sounds that matter to play, where the player asked for them (<see cref="GTConstants.Captions"/>):
/// a line at the foot of the play view that names the sound and the side it comes from, as the view faces
/// ("Footsteps (left)", "Door opens (ahead)"). A sound heard again while its line shows only renews it, so the
/// adult's steps make one line, not a list. Shown with the HUD only. The HUD manager adds it to its own object.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    /// <summary>Seconds a caption stays (real time: a pause does not hold it up).</summary>
    public const float ShowSeconds = 2.5f;
    /// <summary>Lines shown at once; the oldest gives way.</summary>
    public const int MaxLines = 3;
    /// <summary>The adult's steps are captioned within this distance of the child's ears (metres).</summary>
    public const float FootstepsHeardWithin = 10f;

    // the sounds captioned; a caption's words with each side are made once, so saying one allocates nothing
    public const string Footsteps = "Footsteps", Grumbles = "The adult grumbles", DoorOpens = "Door opens";
    public const string AdultSees = "The adult sees you", AdultChases = "The adult gives chase";
    public const string NoiseTrap = "Noise trap rattles", FoodTrap = "The adult slips on the food", RingTrap = "The adult steps on the ring", SpellTrap = "The spell trap strikes";
    static readonly string[] known = { Footsteps, Grumbles, DoorOpens, AdultSees, AdultChases, NoiseTrap, FoodTrap, RingTrap, SpellTrap };
    static readonly string?[] sides = { null, "ahead", "behind", "left", "right" };

    // "Footsteps (left)" by sound and side (no side: the sound's name alone); a sound not known above is added at its first caption
    static readonly Dictionary<(string What, string? Side), string> texts = MakeTexts();

    static Dictionary<(string What, string? Side), string> MakeTexts()
    {
        var t = new Dictionary<(string, string?), string>(4 * known.Length * sides.Length);
        foreach (var what in known)
            foreach (var side in sides) t[(what, side)] = Compose(what, side);
        return t;
    }

    static string Compose(string what, string? side) => side is null ? what : $"{what} ({side})";

    /// <summary>The caption's words for <paramref name="what"/> heard from <paramref name="side"/> (null: no side).</summary>
    public static string TextOf(string what, string? side)
    {
        if (!texts.TryGetValue((what, side), out var text)) texts[(what, side)] = text = Compose(what, side);
        return text;
    }

    record struct Line(string Text, float Until);

    static readonly RunLocal<SoundCaptions?> currentOfRun = new();
    readonly List<Line> lines = new(MaxLines + 1);
    readonly Text?[] labels = new Text?[MaxLines];
    GameObject? box;

    /// <summary>The captions on screen now, newest last.</summary>
    public IReadOnlyList<string> Shown => lines.Select(l => l.Text).ToList();

    public static SoundCaptions? Current => currentOfRun.Value is { IsDestroyed: false } c ? c : null;

    protected override void Awake() => currentOfRun.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(currentOfRun.Value, this)) currentOfRun.Value = null;
    }

    /// <summary>Captions a sound heard from <paramref name="from"/> (null: no side, as the child's own doings).</summary>
    public static void Say(string what, Vector3? from)
    {
        if (Current is not { } c || !GTConstants.Captions()) return;
        c.Add(TextOf(what, from is { } p ? Side(p) : null));
    }

    /// <summary>Whether a sound at <paramref name="point"/> is near enough to the listener to caption.</summary>
    public static bool Near(Vector3 point, float within)
        => Camera.Main is { } cam && Vector3.Distance(cam.Transform.Position, point) <= within;

    void Add(string text)
    {
        float until = Time.UnscaledTime + ShowSeconds;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Text != text) continue;
            lines[i] = lines[i] with { Until = until };
            return;
        }
        if (lines.Count >= MaxLines) lines.RemoveAt(0);
        lines.Add(new Line(text, until));
    }

    /// <summary>Where a point lies as the view faces: "ahead", "left", "right" or "behind"; null when it is where the view stands.</summary>
    public static string? Side(Vector3 point)
    {
        if (Camera.Main is not { } cam) return null;
        var t = cam.Transform;
        var to = point - t.Position;
        var forward = t.Forward;
        to.Y = 0; forward.Y = 0;
        if (to.LengthSquared() < 0.25f || forward.LengthSquared() < 1e-6f) return null;
        to = Vector3.Normalize(to);
        forward = Vector3.Normalize(forward);
        float ahead = Vector3.Dot(forward, to);
        // left-handed, +Y up: the right of the view is up x forward
        float right = Vector3.Dot(Vector3.Cross(Vector3.UnitY, forward), to);
        if (ahead >= 0.7071f) return "ahead";
        if (ahead <= -0.7071f) return "behind";
        return right >= 0f ? "right" : "left";
    }

    protected override void LateUpdate()
    {
        lines.RemoveAll(l => l.Until <= Time.UnscaledTime);
        var ui = GetComponent<GTGamePlayUIManager>();
        bool show = lines.Count > 0 && ui?._mainUI is { ActiveInHierarchy: true };
        if (!show)
        {
            if (box is { IsDestroyed: false, ActiveSelf: true }) box.SetActive(false);
            return;
        }
        if (box is null || box.IsDestroyed) Build(ui!._mainUI!);
        if (!box!.ActiveSelf) box.SetActive(true);
        // the box holds as many lines as show, its foot where it stands; newest at the bottom. At a door the door's
        // hint, key and button take the foot of the view: the box stands over the hint instead
        bool atDoor = ui!._DoorInteractiveText is { ActiveInHierarchy: true } || ui._DoorInvisibleButton is { ActiveInHierarchy: true };
        if (box.GetComponent<RectTransform>() is { } rect && (shownCount != lines.Count || shownAtDoor != atDoor))
        {
            shownCount = lines.Count;
            shownAtDoor = atDoor;
            rect.SizeDelta = new Vector2(520f, 30f * shownCount + 12f);
            rect.AnchoredPosition = new Vector2(0f, (atDoor ? DoorFoot : Foot) - (30f * shownCount + 12f) / 2f);
        }
        for (int i = 0; i < MaxLines; i++)
        {
            if (labels[i] is not { } label) continue;
            string value = i < lines.Count ? lines[i].Text : "";
            if (label.Value != value) label.Value = value;
        }
    }

    int shownCount = -1;
    bool shownAtDoor;
    /// <summary>Where the foot of the box stands: above the bottom buttons, clear of the centre of the view.</summary>
    const float Foot = -130f;
    /// <summary>Where it stands while the door controls show: just over the door's hint (its top 314 over the bottom).</summary>
    const float DoorFoot = -322f;

    void Build(GameObject hud)
    {
        box = UiFactory.Rect(hud, "Captions", new Vector2(0.5f, 1f), new Vector2(0f, Foot - 21f), new Vector2(520f, 42f));
        shownCount = -1;
        UiFactory.Panel(box, new Color(0f, 0f, 0f, 0.6f), "ui/round", blocksPointer: false);
        for (int i = 0; i < MaxLines; i++)
        {
            var label = UiFactory.Label(box, $"Line{i}", "", 22, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 21f + 30f * i), new Vector2(500f, 28f));
            label.RaycastTarget = false;
            labels[i] = label;
        }
    }
}
