using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// Runs the canvases: before the frame steps it hit-tests the pointer against every enabled canvas (highest
/// sort order first, then later-drawn elements first: later siblings and children are on top), hands presses,
/// drags and releases to buttons and input widgets, and so runs click handlers before the frame's updates. It
/// reads the pointer from the engine's input in screen canvas pixels and runs at any time scale, 0 included.
/// After the frame it lists what to draw (<see cref="CollectDrawList"/>).
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    // sized for a screen's worth of canvases and elements, so the first showing of a panel in play does not grow them
    readonly List<Canvas> canvases = new(32);
    readonly List<Node> nodes = new(512);
    readonly Dictionary<Graphic, Button> tintedBy = new(64, ReferenceEqualityComparer.Instance);
    readonly List<TouchPad> touchPads = new(8);
    long serial;
    IPointerHandler? pressed;
    IPointerHandler? hovered;

    public UiSystem() => EventSystem = new EventSystem();

    /// <summary>Focus, activation and back for keys and pads.</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>Runs before the other systems so on-screen input is published before they read it.</summary>
    public int Order => -100;

    public EventSystem EventSystem { get; }

    /// <summary>
    /// The size of the screen in canvas pixels: the space of the pointer position and of the drawing list.
    /// The host maps its window onto it keeping the aspect; each canvas is fitted into it the same way.
    /// </summary>
    public Vector2 ScreenSize { get; set; } = Canvas.DefaultReferenceResolution;

    float scale = 1f;

    /// <summary>Size of the interface against its layout: 1 as laid out; the host sets it from the player's option (0.5 to 2).</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The UI system of the running engine, or null when no canvas asked for one yet.</summary>
    public static UiSystem? Current => EngineRuntime.Current?.GetSystem<UiSystem>();

    /// <summary>The UI system of the running engine, added on first use.</summary>
    public static UiSystem Require() => EngineRuntime.RequireCurrent().GetOrAddSystem<UiSystem>();

    internal void RegisterCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++serial;
        canvases.Add(canvas);
        // room for every element under the canvases, shown or hidden, taken while a canvas comes on, not in play
        int elements = 0;
        foreach (var c in canvases) elements += CountObjects(c.GameObject);
        nodes.EnsureCapacity(elements);
        sortedCanvases.EnsureCapacity(canvases.Count);
    }

    static int CountObjects(GameObject go)
    {
        int n = 1;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) n += CountObjects(children[i].GameObject);
        return n;
    }

    internal void UnregisterCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal bool IsPressing(Button b) => ReferenceEquals(pressed, b);
    internal bool IsHovering(Button b) => ReferenceEquals(hovered, b);

    // ---- the walk ----

    readonly record struct Node(GameObject Object, UiPlacement Placement, Image? Image, Text? Text, IPointerHandler? Handler, int Parent);

    readonly List<Canvas> sortedCanvases = new(32);

    List<Canvas> SortedCanvases()
    {
        var list = sortedCanvases;
        list.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled) list.Add(c);
        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        return list;
    }

    /// <summary>Every active element of every enabled canvas, back to front.</summary>
    void Walk()
    {
        nodes.Clear();
        touchPads.Clear();
        foreach (var canvas in SortedCanvases())
            Visit(canvas.GameObject, UiLayout.Root(canvas, ScreenSize), -1, isRoot: true);
    }

    void Visit(GameObject go, UiPlacement placement, int parent, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        Image? image = null; Text? text = null; IPointerHandler? handler = null;
        var components = go.components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled: return; // drawn as a canvas of its own
                case Image i when image is null: image = i; break;
                case Text t when text is null: text = t; break;
                case IPointerHandler h when handler is null: handler = h; break;
            }
            if (c is TouchPad pad) touchPads.Add(pad);
        }
        int index = nodes.Count;
        nodes.Add(new Node(go, placement, image, text, handler, parent));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            Visit(child, UiLayout.Child(child, placement), index, isRoot: false);
        }
    }

    static bool TakesPointer(in Node n)
        => (n.Image is { } i && i.RaycastTarget && i.Visible) || (n.Text is { } t && t.RaycastTarget && t.Visible);

    /// <summary>The topmost raycast-target element under the point, or -1.</summary>
    int HitTest(Vector2 point)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (TakesPointer(n) && UiLayout.Contains(n.Placement.ScreenRect, point)) return i;
        }
        return -1;
    }

    /// <summary>The nearest enabled button or widget at the node or above it.</summary>
    IPointerHandler? HandlerOf(int index)
    {
        for (int i = index; i >= 0; i = nodes[i].Parent)
            if (nodes[i].Handler is { } h && h.Owner.IsActiveAndEnabled) return h;
        return null;
    }

    int NodeOf(IPointerHandler h)
    {
        for (int i = 0; i < nodes.Count; i++) if (ReferenceEquals(nodes[i].Handler, h)) return i;
        return -1;
    }

    /// <summary>The topmost raycast-target element under a screen point, or null (for tests and tools).</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        Walk();
        int hit = HitTest(screenPoint);
        return hit < 0 ? null : nodes[hit].Object;
    }

    // ---- the frame ----

    void IEngineSystem.OnBeforeUpdate() => ProcessPointer();

    internal void ProcessPointer()
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null) return;
        var input = runtime.InputState;
        Walk();
        foreach (var pad in touchPads) pad.FrameStart();

        var point = input.PointerPosition;
        int hit = HitTest(point);
        var over = hit < 0 ? null : HandlerOf(hit);
        EventSystem.IsPointerOverUI = hit >= 0;
        EventSystem.HoveredGameObject = hit < 0 ? null : nodes[hit].Object;
        hovered = over;

        // A pressed element that went away ends its press.
        if (pressed is not null && (!pressed.Owner.IsActiveAndEnabled || NodeOf(pressed) < 0))
        {
            var gone = pressed;
            pressed = null;
            Send(gone, PointerCall.Cancel, point, input.PointerDelta, false);
        }

        if (input.GetMouseButtonDown(0))
        {
            if (pressed is not null)
            {
                var stale = pressed;
                pressed = null;
                Send(stale, PointerCall.Cancel, point, input.PointerDelta, false);
            }
            EventSystem.SetSelectedGameObject(over is Button { Interactable: true } b ? b.GameObject : null);
            if (over is not null)
            {
                pressed = over;
                Send(over, PointerCall.Down, point, input.PointerDelta, true);
            }
        }
        else if (pressed is not null && input.GetMouseButton(0))
        {
            Send(pressed, PointerCall.Drag, point, input.PointerDelta, ReferenceEquals(over, pressed));
        }
        else if (pressed is not null && !input.GetMouseButton(0))
        {
            var target = pressed;
            pressed = null;
            Send(target, PointerCall.Release, point, input.PointerDelta, ReferenceEquals(over, target));
        }

        CollectReachable();
        Navigation.Process(input);
    }

    /// <summary>The buttons a click could reach: interactable, and the topmost element at their centre is theirs.</summary>
    void CollectReachable()
    {
        Navigation.ClearCandidates();
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Handler is not Button { Interactable: true } b || !b.IsActiveAndEnabled) continue;
            var r = nodes[i].Placement.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            int hit = HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            if (hit < 0 || !ReferenceEquals(HandlerOf(hit), b)) continue;
            Navigation.AddCandidate(b, r, i);
        }
    }

    enum PointerCall { Down, Drag, Release, Cancel }

    /// <summary>One pointer call to a handler, guarded; the closures live here so that a frame without pointer events allocates nothing.</summary>
    void Send(IPointerHandler target, PointerCall call, Vector2 point, Vector2 delta, bool isOver)
    {
        switch (call)
        {
            case PointerCall.Down: Guard(target, "PointerDown", () => target.PointerDown(EventFor(target, point, delta, isOver))); break;
            case PointerCall.Drag: Guard(target, "PointerDrag", () => target.PointerDrag(EventFor(target, point, delta, isOver))); break;
            case PointerCall.Release: Guard(target, "PointerUp", () => target.PointerUp(EventFor(target, point, delta, isOver), released: true)); break;
            default: Guard(target, "PointerUp", () => target.PointerUp(EventFor(target, point, delta, isOver), released: false)); break;
        }
    }

    PointerEvent EventFor(IPointerHandler h, Vector2 point, Vector2 delta, bool isOver)
    {
        int i = NodeOf(h);
        var placement = i >= 0 ? nodes[i].Placement : (UiLayout.Place(h.Owner.GameObject) ?? default);
        return new PointerEvent(point, delta, placement.ScreenRect, placement.Canvas is null ? Vector2.One : placement.PixelScale, isOver);
    }

    static void Guard(IPointerHandler h, string what, Action action)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null) { action(); return; }
        runtime.Lifecycle.Guard(h.Owner, what, action);
    }

    void IEngineSystem.OnSceneUnloading(Scene scene)
    {
        if (pressed is not null && (pressed.Owner.IsDestroyed || pressed.Owner.GameObject.Scene == scene)) pressed = null;
        hovered = null;
        Navigation.Forget(scene);
        // what the pointer last pressed or was over must not keep the scene that goes alive
        if (EventSystem.CurrentSelectedGameObject is not { } selected || selected.Scene == scene) EventSystem.SetSelectedGameObject(null);
        EventSystem.HoveredGameObject = null;
    }

    void IEngineSystem.OnShutdown()
    {
        canvases.Clear();
        nodes.Clear();
        pressed = hovered = null;
        Navigation.Reset();
    }

    // ---- drawing ----

    /// <summary>Appends what the canvases show this frame, back to front, in screen canvas pixels.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Walk();
        tintedBy.Clear();
        foreach (var n in nodes)
        {
            if (n.Handler is Button b && b.IsActiveAndEnabled && b.TargetGraphic is { } g && !tintedBy.ContainsKey(g))
                tintedBy[g] = b;
        }

        foreach (var n in nodes)
        {
            var rect = n.Placement.ScreenRect;
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            int order = n.Placement.Canvas.SortOrder;
            if (n.Image is { } image && image.Visible) AddImage(into, image, rect, order);
            if (n.Text is { } text && text.Visible && text.Value.Length > 0)
            {
                var (color, state) = Tint(text);
                if (color.A <= 0f) continue;
                into.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Text, Source = text, CanvasSortOrder = order, Rect = rect, ElementRect = rect,
                    Color = color, Text = text.Value, FontSize = text.FontSize * n.Placement.PixelScale.Y,
                    Alignment = text.Alignment, Bold = text.Bold, ButtonState = state,
                });
            }
        }
        AddFocusFrame(into);
    }

    /// <summary>A plain frame around the focused button, light inside dark so it shows on any colour.</summary>
    void AddFocusFrame(List<UiDrawItem> into)
    {
        if (!Navigation.FocusVisible || Navigation.Focused is not { } b || b.TargetGraphic is not { } g) return;
        int at = NodeOf(b);
        if (at < 0) return;
        var r = nodes[at].Placement.ScreenRect;
        int order = nodes[at].Placement.Canvas.SortOrder;
        float s = MathF.Max(1f, nodes[at].Placement.PixelScale.Y);
        void Frame(float pad, float width, Color c)
        {
            var o = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            foreach (var bar in new[]
            {
                new RectF(o.X, o.Y, o.Width, width), new RectF(o.X, o.YMax - width, o.Width, width),
                new RectF(o.X, o.Y, width, o.Height), new RectF(o.XMax - width, o.Y, width, o.Height),
            })
            {
                into.Add(new UiDrawItem { Kind = UiDrawKind.Image, Source = g, CanvasSortOrder = order, Rect = bar, ElementRect = bar, Color = c, SourceRect = new RectF(0, 0, 1, 1), Text = "" });
            }
        }
        Frame(7f * s, 3f * s, new Color(0.05f, 0.05f, 0.1f, 0.9f));
        Frame(4f * s, 3f * s, new Color(1f, 0.85f, 0.2f, 1f));
    }

    (Color, ButtonVisualState?) Tint(Graphic g)
    {
        if (!tintedBy.TryGetValue(g, out var b)) return (g.Color, null);
        var t = b.StateColor;
        var c = g.Color;
        return (new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A), b.State);
    }

    void AddImage(List<UiDrawItem> into, Image image, RectF rect, int order)
    {
        var (color, state) = Tint(image);
        if (color.A <= 0f) return;
        var sprite = image.ActiveSprite;
        var source = sprite?.Rect ?? new RectF(0, 0, 1, 1);
        var element = rect;
        if (image.PreserveAspect && sprite is not null && source.Width > 0f && source.Height > 0f)
        {
            float aspect = source.Width / source.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
            element = rect;
        }
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (image.Type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    rect = rect with { Width = rect.Width * fill };
                    source = source with { Width = source.Width * fill };
                    break;
                case FillMethod.Vertical:
                    // From the bottom: keep the lower part of both rectangles (texture rows run top to bottom).
                    rect = new RectF(rect.X, rect.YMax - rect.Height * fill, rect.Width, rect.Height * fill);
                    source = new RectF(source.X, source.YMax - source.Height * fill, source.Width, source.Height * fill);
                    break;
            }
        }
        into.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Image, Source = image, CanvasSortOrder = order, Rect = rect, ElementRect = element,
            Color = color, Sprite = sprite, Texture = sprite?.Texture, SourceRect = source, ImageType = image.Type,
            FillMethod = image.FillMethod, FillAmount = fill, Text = "", ButtonState = state,
            Border = image.Type == ImageType.Simple && sprite is { HasBorder: true } ? sprite.Border : default,
        });
    }
}
