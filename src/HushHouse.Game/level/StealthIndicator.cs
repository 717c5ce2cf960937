using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>How the child stands with the adults, as the HUD shows it.</summary>
public enum StealthState { Unseen, Hidden, Seen, Chased }

/// <summary>
/// Tells the player whether the child is hidden, unseen, seen or chased: a small sign under the timer, told
/// apart by shape (lock, ring, star, a star that pulses) and word as well as colour; and, while an adult sees the
/// child from outside the view, an arrow at that edge of the screen pointing towards him. Shown with the HUD
/// only. The HUD manager adds it to its own object.
/// </summary>
public sealed class StealthIndicator : Behaviour
{
    /// <summary>An adult further round than this from the view's centre gets the edge arrow (degrees).</summary>
    public const float OffViewAngle = 45f;

    GameObject? sign, edgeLeft, edgeRight;
    Image? icon;
    Text? word;

    /// <summary>The state shown this frame.</summary>
    public StealthState State { get; private set; }

    static readonly (string Sprite, string Word, Color Colour)[] looks =
    {
        ("ring", "UNSEEN", new Color(0.85f, 0.88f, 0.95f)),
        ("lock", "HIDDEN", new Color(0.35f, 0.85f, 0.75f)),
        ("star", "SEEN", new Color(1f, 0.72f, 0.2f)),
        ("star", "CHASED!", new Color(1f, 0.3f, 0.25f)),
    };

    protected override void LateUpdate()
    {
        var ui = GetComponent<GTGamePlayUIManager>();
        if (ui?._mainUI is not { ActiveInHierarchy: true } hud || VEPlayerTriggerHandler.instance is not { } child)
        {
            Show(false, null);
            return;
        }
        LineOfSight? seer = null;
        bool chased = false;
        var watchers = LineOfSight.Watching;
        for (int i = 0; i < watchers.Count; i++)
        {
            var w = watchers[i];
            if (w.IsDestroyed || !w.IsActiveAndEnabled) continue;
            if (w.IsChasing) chased = true;
            if (w.SeesChild && seer is null) seer = w;
        }
        State = child.GameObject.Tag == VEPlayerTriggerHandler.HiddenTag ? StealthState.Hidden
            : chased ? StealthState.Chased
            : seer is not null ? StealthState.Seen
            : StealthState.Unseen;
        if (sign is null || sign.IsDestroyed) Build(hud);
        CaptionAlert(seer, chased);
        Show(true, seer);
    }

    StealthState captioned = StealthState.Unseen;

    /// <summary>The adult's alert as a caption: when he first sees the child, and when he gives chase.</summary>
    void CaptionAlert(LineOfSight? seer, bool chased)
    {
        if (State == captioned) return;
        var from = seer?.Transform.Position ?? ChaserPosition();
        if (State == StealthState.Seen && captioned is StealthState.Unseen or StealthState.Hidden) SoundCaptions.Say(SoundCaptions.AdultSees, from);
        else if (State == StealthState.Chased && chased) SoundCaptions.Say(SoundCaptions.AdultChases, from);
        captioned = State;
    }

    static System.Numerics.Vector3? ChaserPosition()
    {
        var watchers = LineOfSight.Watching;
        for (int i = 0; i < watchers.Count; i++)
            if (watchers[i] is { IsDestroyed: false, IsChasing: true } w) return w.Transform.Position;
        return null;
    }

    void Show(bool show, LineOfSight? seer)
    {
        if (sign is { IsDestroyed: false } && sign.ActiveSelf != show) sign.SetActive(show);
        float side = show && seer is not null ? SideOf(seer.Transform.Position) : 0f;
        if (edgeLeft is { IsDestroyed: false }) edgeLeft.SetActive(side < 0f);
        if (edgeRight is { IsDestroyed: false }) edgeRight.SetActive(side > 0f);
        if (!show || icon is null || word is null) return;
        var (sprite, text, colour) = looks[(int)State];
        if (word.Value != text) word.Value = text;
        icon.Sprite = Sprites.Get(sprite);
        // the chase pulses, so it reads without its colour
        float pulse = State == StealthState.Chased ? 0.65f + 0.35f * MathF.Abs(MathF.Sin(Time.UnscaledTime * 6f)) : 1f;
        icon.Color = colour with { A = pulse };
        word.Color = colour;
        Pulse(edgeLeft);
        Pulse(edgeRight);
    }

    static void Pulse(GameObject? edge)
    {
        if (edge is { IsDestroyed: false, ActiveSelf: true } && edge.GetComponent<Image>() is { } img)
            img.Color = new Color(1f, 0.3f, 0.25f, 0.55f + 0.4f * MathF.Abs(MathF.Sin(Time.UnscaledTime * 5f)));
    }

    /// <summary>-1 when the point is off the view to the left, 1 to the right, 0 while it is in view.</summary>
    public static float SideOf(Vector3 point)
    {
        if (Camera.Main is not { } cam) return 0f;
        var t = cam.Transform;
        var to = point - t.Position;
        var forward = t.Forward;
        to.Y = 0; forward.Y = 0;
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-6f) return 0f;
        to = Vector3.Normalize(to);
        forward = Vector3.Normalize(forward);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to), -1f, 1f)) * 180f / MathF.PI;
        if (angle < OffViewAngle) return 0f;
        // left-handed, +Y up: the right of the view is forward x up
        var right = Vector3.Cross(Vector3.UnitY, forward);
        return Vector3.Dot(right, to) >= 0f ? 1f : -1f;
    }

    void Build(GameObject hud)
    {
        sign = UiFactory.Rect(hud, "StealthSign", new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(210f, 44f));
        UiFactory.Panel(sign, new Color(0.05f, 0.06f, 0.1f, 0.8f), "ui/round", blocksPointer: false);
        var iconGo = UiFactory.Rect(sign, "Icon", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(32f, 32f));
        icon = UiFactory.Panel(iconGo, Color.White, blocksPointer: false);
        icon.PreserveAspect = true;
        word = UiFactory.Label(sign, "State", "", 24, Color.White, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 36f), bold: true);
        word.RaycastTarget = false;
        edgeLeft = Edge(hud, "SeenFromLeft", "arrow_left", new Vector2(0f, 0.5f), new Vector2(40f, 0f));
        edgeRight = Edge(hud, "SeenFromRight", "arrow_right", new Vector2(1f, 0.5f), new Vector2(-40f, 0f));
    }

    static GameObject Edge(GameObject hud, string name, string sprite, Vector2 anchor, Vector2 position)
    {
        var go = UiFactory.Rect(hud, name, anchor, position, new Vector2(64f, 96f));
        var img = UiFactory.Panel(go, new Color(1f, 0.3f, 0.25f, 0.8f), blocksPointer: false);
        img.Sprite = Sprites.Get(sprite);
        img.PreserveAspect = true;
        go.SetActive(false);
        return go;
    }
}
