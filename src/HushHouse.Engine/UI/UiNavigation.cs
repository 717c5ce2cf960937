using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Drives the canvases without a pointer: the arrows (and a pad's D-pad or stick) move a focus between the
/// buttons a click could reach (a panel over others hides theirs), Tab and Shift+Tab go through them in reading
/// order, Submit presses the focused one and Cancel presses the top panel's back control. The focus shows once
/// a navigation key is used and hides when the pointer moves; while the game holds the cursor captured (in play)
/// navigation is off, so the same keys move the player.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>
    /// Which buttons are back controls besides those marked <see cref="Button.IsCancel"/>: the game names them
    /// (a dialog's No, a panel's Back or Close).
    /// </summary>
    public static Func<Button, bool>? BackRule { get; set; }

    // room for a screen full of buttons, so a button first shown in play does not grow the list
    readonly List<(Button Button, RectF Rect, int Order)> candidates = new(64);
    Button? focused;
    /// <summary>Focused buttons a panel opened over, newest last: closing the panel puts the focus back on them.</summary>
    readonly List<Button> covered = new(16);

    /// <summary>The button the keys act on, or null.</summary>
    public Button? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>True while the focus is drawn (a navigation key was used since the pointer last moved).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The frame a back control was pressed by the Cancel action: the game's own use of that key waits.</summary>
    public int BackTakenFrame { get; private set; } = -1;

    /// <summary>True when Cancel pressed a back control this frame.</summary>
    public bool BackTakenThisFrame => BackTakenFrame == Time.FrameCount;

    /// <summary>The buttons the keys can reach this frame, in reading order.</summary>
    public IEnumerable<Button> Reachable => candidates.Select(c => c.Button);

    public static bool IsBack(Button b) => b.IsCancel || (BackRule?.Invoke(b) ?? false);

    internal void ClearCandidates() => candidates.Clear();

    internal void AddCandidate(Button b, RectF rect, int order) => candidates.Add((b, rect, order));

    internal void Process(InputState input)
    {
        // reading order: top to bottom by rows of similar height, then left to right
        candidates.Sort(static (a, b) =>
        {
            float ay = a.Rect.Y + a.Rect.Height / 2, by = b.Rect.Y + b.Rect.Height / 2;
            if (MathF.Abs(ay - by) > MathF.Min(a.Rect.Height, b.Rect.Height) / 2) return ay.CompareTo(by);
            return a.Rect.X.CompareTo(b.Rect.X);
        });
        if (input.PointerDelta != Vector2.Zero || input.GetMouseButtonDown(0)) FocusVisible = false;
        if (input.LastCursorLock == CursorLockMode.Locked)
        {
            FocusVisible = false;
            return;
        }
        int at = IndexOf(focused);
        if (at < 0 && focused is not null)
        {
            if (!focused.IsDestroyed) covered.Add(focused);
            if (covered.Count > 8) covered.RemoveAt(0);
            focused = null;
        }
        if (focused is null) at = Restore();

        bool any = false;
        Vector2? direction = null;
        if (input.GetButtonDown(UiActions.Up)) direction = new Vector2(0, -1);
        else if (input.GetButtonDown(UiActions.Down)) direction = new Vector2(0, 1);
        else if (input.GetButtonDown(UiActions.Left)) direction = new Vector2(-1, 0);
        else if (input.GetButtonDown(UiActions.Right)) direction = new Vector2(1, 0);

        if (input.GetButtonDown(UiActions.Cancel))
        {
            // the topmost back control: the one drawn last
            int best = -1;
            for (int i = 0; i < candidates.Count; i++)
                if (IsBack(candidates[i].Button) && (best < 0 || candidates[i].Order > candidates[best].Order)) best = i;
            if (best >= 0)
            {
                BackTakenFrame = Time.FrameCount;
                Press(candidates[best].Button);
                return;
            }
        }
        if (candidates.Count == 0) return;

        if (direction is { } dir)
        {
            any = true;
            if (focused is null) focused = candidates[0].Button;
            else if (Toward(at, dir) is { } next) focused = next;
        }
        else if (input.GetButtonDown(UiActions.Next) || input.GetButtonDown(UiActions.Previous))
        {
            any = true;
            int step = input.GetButtonDown(UiActions.Next) ? 1 : -1;
            focused = at < 0 ? candidates[step > 0 ? 0 : candidates.Count - 1].Button
                : candidates[(at + step + candidates.Count) % candidates.Count].Button;
        }
        else if (input.GetButtonDown(UiActions.Submit))
        {
            // the focused control, or the panel's first one when none is focused yet
            FocusVisible = true;
            Press(focused ??= candidates[0].Button);
            return;
        }
        if (any) FocusVisible = true;
        // a panel that opened or closed under a visible focus moves it to its own first control
        if (FocusVisible && focused is null) focused = candidates[0].Button;
    }

    /// <summary>Clicks as the pointer would; a handler that throws is logged with its object, as a click's is.</summary>
    static void Press(Button b)
    {
        // handlers that ask which control was used read it as they would after a click
        UiSystem.Current?.EventSystem.SetSelectedGameObject(b.GameObject);
        if (EngineRuntime.Current is { } rt) rt.Lifecycle.Guard(b, "Click", b.Click);
        else b.Click();
    }

    /// <summary>Puts the focus back on the newest covered button that can be reached again; its index or -1.</summary>
    int Restore()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            int at = IndexOf(covered[i]);
            if (at < 0) continue;
            focused = covered[i];
            covered.RemoveRange(i, covered.Count - i);
            return at;
        }
        return -1;
    }

    int IndexOf(Button? b)
    {
        if (b is null) return -1;
        for (int i = 0; i < candidates.Count; i++) if (ReferenceEquals(candidates[i].Button, b)) return i;
        return -1;
    }

    /// <summary>The nearest reachable button from candidate <paramref name="from"/> in a direction: distance along it, sideways offset counted double.</summary>
    Button? Toward(int from, Vector2 dir)
    {
        var r = candidates[from].Rect;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from) continue;
            var o = candidates[i].Rect;
            var d = new Vector2(o.X + o.Width / 2, o.Y + o.Height / 2) - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = candidates[i].Button; }
        }
        return best;
    }

    /// <summary>Puts the focus on <paramref name="b"/> (a panel that opens may name its first control).</summary>
    public void Focus(Button? b) => focused = b;

    /// <summary>Lets go of the buttons of a scene that unloads (they would keep its objects alive).</summary>
    internal void Forget(Scene scene)
    {
        covered.RemoveAll(b => b.IsDestroyed || b.GameObject.Scene == scene);
        if (focused is not null && (focused.IsDestroyed || focused.GameObject.Scene == scene)) focused = null;
        candidates.Clear();
    }

    internal void Reset()
    {
        candidates.Clear();
        covered.Clear();
        focused = null;
        FocusVisible = false;
    }
}
