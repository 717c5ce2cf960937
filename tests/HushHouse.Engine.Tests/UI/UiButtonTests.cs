/*
 * Drives the UI with a simulated pointer and checks which clicks reach a button and which handlers
 * then run. UiKit builds canvases and elements in code and plays a click as two stepped frames.
 * UiButtonTests uses it on one button with a counting listener, while UiSceneBindingTests also
 * writes project and scene files to a temporary folder, loads or validates them, and checks the
 * calls bound there. FrameProbe, ScreenHandler and ListSink record updates, handler calls and log
 * lines for the assertions. Log sinks and Time.TimeScale are static, so the tests that touch them
 * put them back.
 */
using System.Numerics;
using HushHouse.Engine.SceneFiles;

namespace HushHouse.Engine.Tests.UI;

/// <summary>Small builders for canvases and elements placed by their top-left corner in canvas pixels.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static GameObject Element(string name, GameObject parent, float x, float y, float w, float h)
        => Element(name, parent.Transform, x, y, w, h);

    public static Button Button(string name, GameObject parent, float x, float y, float w = 100, float h = 50)
        => Button(name, parent.Transform, x, y, w, h);

    public static GameObject Element(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, AnchoredPosition is the offset from the
        // parent's top-left corner and SizeDelta is the full size. An element at (100, 100) sized
        // 100 x 50 covers x 100 to 200 and y 100 to 150.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    public static Button Button(string name, Component parent, float x, float y, float w = 100, float h = 50)
    {
        var go = Element(name, parent, x, y, w, h);
        // The image is what the pointer hits: with it disabled, a click at the same point does not
        // reach the button, as the ImageDisabled case shows.
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public static void Click(HeadlessHost host, Vector2 at) => Click(host, at, at);

    /// <summary>
    /// The press and the release each get their own frame. Set within one frame, the button would
    /// be up again before any step could see it down. The pointer stays at the release point
    /// afterwards, so a later step still sees it there.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 down, Vector2 up)
    {
        host.Input.RawPointerPosition = down;
        host.Input.SetMouseButton(0, true);
        host.StepFrame();
        host.Input.RawPointerPosition = up;
        host.Input.SetMouseButton(0, false);
        host.StepFrame();
    }
}

public sealed class UiButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly Canvas canvas;
    readonly Button button;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the count starts at 0 every
    /// time.
    /// </summary>
    int clicks;

    public UiButtonTests()
    {
        canvas = UiKit.Canvas();
        button = UiKit.Button("Play", canvas, 100, 100);
        button.OnClick.AddListener(() => clicks++);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The centre of the Play button: 100 + 100 / 2 = 150 across and 100 + 50 / 2 = 125 down.
    /// </summary>
    static readonly Vector2 OnButton = new(150, 125);

    [Fact]
    public void A_press_and_release_on_the_button_clicks_once_and_selects_it()
    {
        UiKit.Click(host, OnButton);
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // Idle frames with the mouse button up must not repeat the click.
        host.StepFrames(3);
        Assert.Equal(1, clicks);

        // Released elsewhere: no click. A press on empty space clears the selection.
        UiKit.Click(host, OnButton, new Vector2(600, 600));
        Assert.Equal(1, clicks);
        UiKit.Click(host, new Vector2(600, 600));
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        Assert.False(EventSystem.Current.IsPointerOverUI);
    }

    [Fact]
    public void Listeners_see_the_pressed_button_as_selected_and_run_before_the_frame_steps()
    {
        var probe = new GameObject("Probe").AddComponent<FrameProbe>();
        GameObject? seen = null;
        int frameSeen = -1;
        // Both values are taken inside the listener, because reading them after the click would
        // not show the order. The press frame runs one update, so a count of 1 places the click
        // ahead of the release frame's update; 2 would place it after.
        button.OnClick.AddListener(() => { seen = EventSystem.Current.CurrentSelectedGameObject; frameSeen = probe.Updates; });
        UiKit.Click(host, OnButton);
        Assert.Same(button.GameObject, seen);
        Assert.Equal(1, frameSeen); // the release frame's update had not run yet
    }

    public enum Blocker { PanelAbove, Inactive, ImageDisabled, ZeroScale, NotInteractable, ButtonDisabled, CanvasDisabled }

    [Theory]
    [InlineData(Blocker.PanelAbove)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.ImageDisabled)]
    [InlineData(Blocker.ZeroScale)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.ButtonDisabled)]
    [InlineData(Blocker.CanvasDisabled)]
    public void A_button_takes_no_click_when(Blocker blocker)
    {
        switch (blocker)
        {
            // Added after the button, the panel is the later sibling and lies on top of it,
            // covering the whole 1280 x 720 canvas.
            case Blocker.PanelAbove: UiKit.Element("Shade", canvas, 0, 0, 1280, 720).AddComponent<Panel>(); break;
            case Blocker.Inactive: button.GameObject.SetActive(false); break;
            case Blocker.ImageDisabled: button.GetComponent<Image>()!.Enabled = false; break;
            case Blocker.ZeroScale: button.Transform.LocalScale = Vector3.Zero; break;
            case Blocker.NotInteractable: button.Interactable = false; break;
            case Blocker.ButtonDisabled: button.Enabled = false; break;
            case Blocker.CanvasDisabled: canvas.Enabled = false; break;
        }
        UiKit.Click(host, OnButton);
        Assert.Equal(0, clicks);
        // A direct call goes past the pointer, which splits the cases in two. Where only the hit
        // test stood in the way, the count rises to 1; where the button itself is inactive,
        // disabled or not interactable, it refuses this call too and the count stays 0.
        button.Click();
        Assert.Equal(blocker is Blocker.PanelAbove or Blocker.ImageDisabled or Blocker.ZeroScale or Blocker.CanvasDisabled ? 1 : 0, clicks);
    }

    [Fact]
    public void A_panel_below_or_a_label_on_top_does_not_block_and_a_collapsed_parent_hides_its_children()
    {
        var under = UiKit.Element("Under", canvas, 0, 0, 1280, 720);
        under.AddComponent<Panel>();
        // Without this the panel would be the last sibling and would block the button, as in the
        // PanelAbove case.
        under.Transform.SetAsFirstSibling();
        // The caption has the same rectangle as the button and lies above it, so the click gets
        // through only because text does not take the pointer.
        UiKit.Element("Caption", canvas, 100, 100, 100, 50).AddComponent<Text>().Value = "Play";
        UiKit.Click(host, OnButton);
        Assert.Equal(1, clicks);

        // The icon panel of the cross-promotion collapses by scale: its button must not answer.
        var icons = UiKit.Element("Icons", canvas, 600, 300, 200, 200);
        var icon = UiKit.Button("Icon", icons, 10, 10);
        int iconClicks = 0;
        icon.OnClick.AddListener(() => iconClicks++);
        // The icon sits at (600 + 10, 300 + 10) and is 100 x 50, so it covers x 610 to 710 and y
        // 310 to 360, with this point inside.
        UiKit.Click(host, new Vector2(650, 330));
        Assert.Equal(1, iconClicks);
        // Only the parent's scale changes. The button stays active and enabled, so it can fall
        // silent only if the hit test takes in the scale of its ancestors.
        icons.Transform.LocalScale = Vector3.Zero;
        UiKit.Click(host, new Vector2(650, 330));
        Assert.Equal(1, iconClicks);
    }

    [Fact]
    public void The_higher_canvas_takes_the_pointer_whatever_order_they_were_made_in()
    {
        // Top is made second and its button spans 0 to 400 both ways, so both buttons lie under
        // the click point and only SortOrder can decide between them.
        var top = UiKit.Canvas("Top", sortOrder: 5);
        var cover = UiKit.Button("Cover", top, 0, 0, 400, 400);
        int coverClicks = 0;
        cover.OnClick.AddListener(() => coverClicks++);
        canvas.SortOrder = 10;
        UiKit.Click(host, OnButton);
        Assert.Equal((1, 0), (clicks, coverClicks));
        // Now 0 against 5, where it was 10 against 5. The change comes between two clicks, so the
        // order has to be read anew and not kept from when the canvases were made.
        canvas.SortOrder = 0;
        UiKit.Click(host, OnButton);
        Assert.Equal((1, 1), (clicks, coverClicks));
    }

    [Fact]
    public void Clicks_work_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        // The click itself ends the pause, so the scale of 1 checked below shows that the listener
        // ran while time stood still. It also puts the static value back for later tests.
        button.OnClick.AddListener(() => Time.TimeScale = 1f);
        UiKit.Click(host, OnButton);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var log = new ListSink();
        // The sink goes into a static list, hence the finally below: it must come out even when an
        // assertion or a click throws.
        Log.AddSink(log);
        try
        {
            // The constructor's counter is taken out and added again behind the throwing listener.
            // In its old place it would run first, and a count of 1 would prove nothing.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => clicks++);
            UiKit.Click(host, OnButton);
        }
        finally { Log.RemoveSink(log); }
        Assert.Equal(1, clicks);
        Assert.Contains(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_state_follows_hover_press_and_interactable()
    {
        host.Input.RawPointerPosition = new Vector2(700, 700);
        host.StepFrame();
        Assert.Equal(ButtonVisualState.Normal, button.State);
        host.Input.RawPointerPosition = OnButton;
        host.StepFrame();
        Assert.Equal(ButtonVisualState.Highlighted, button.State);
        host.Input.SetMouseButton(0, true);
        host.StepFrame();
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        // The mouse button is still held here, so the draw list must show the pressed face.
        var items = new List<UiDrawItem>();
        UiSystem.Require().CollectDrawList(items);
        // A canvas adds no item of its own; the one item is the button's image.
        var face = Assert.Single(items);
        Assert.Equal(ButtonVisualState.Pressed, face.ButtonState);
        Assert.Equal(button.PressedColor, face.Color);
        button.Interactable = false;
        // No frame is stepped after Interactable changes, so State has to follow at once, and
        // Disabled has to win over the press that is still held.
        Assert.Equal(ButtonVisualState.Disabled, button.State);
    }
}

/// <summary>Counts its frame steps.</summary>
public sealed class FrameProbe : Behaviour
{
    public int Updates;
    protected override void Update() => Updates++;
}

/// <summary>Screen-button handlers as the game writes them: by argument kind, bound in scene data.</summary>
public sealed class ScreenHandler : Behaviour
{
    /// <summary>
    /// Each handler adds its name and its argument as one string, so a single list comparison
    /// checks which calls ran, in what order and with which values.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Ok() => Calls.Add("Ok");
    public void TrapBtnClicked(int index) => Calls.Add($"Trap {index}");
    public void Say(string word) => Calls.Add($"Say {word}");
    public void Standing(bool flag) => Calls.Add($"Standing {flag}");
    public void ButtonClick(Button btn) => Calls.Add($"Button {btn.GameObject.Tag}");
    public void BackFrom(GameObject panel) => Calls.Add($"Back {panel.Name}");
}

/// <summary>
/// Collects log messages for assertions and drops their level; the lock keeps writes from several
/// threads from corrupting the list.
/// </summary>
internal sealed class ListSink : ILogSink
{
    public readonly List<string> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add(message); }
}

public sealed class UiSceneBindingTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The Guid gives each test case its own folder, so the project and scene files of one case
    /// cannot show up in another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "hh-ui-" + Guid.NewGuid().ToString("N"));

    public UiSceneBindingTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // Scenes here may use the tags "0" to "2"; the Pause button in the Menu scene carries "2".
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "format": 1, "tags": ["0", "1", "2"], "layers": { "Default": 0 } }""");
        // Scene files name components by text, and ScreenHandler lives in this test assembly, so
        // the assembly is registered before a scene is loaded.
        ComponentTypes.RegisterAssembly(typeof(UiSceneBindingTests).Assembly);
        UiSetup.Initialize();
    }

    public void Dispose()
    {
        host.Dispose();
        // A failed delete must not fail the test; what is left behind has a unique name and
        // disturbs no later run.
        try { Directory.Delete(root, true); } catch { }
    }

    [Fact]
    public void Scene_bound_calls_run_once_per_click_with_their_arguments()
    {
        // One call for each kind of argument. Paths start at the button's own object: ".." is
        // Canvas, "." is Pause and "../Shop" its inactive sibling, while "/Canvas" starts at the
        // scene root. An object argument is fitted to the parameter, so "." arrives as the Button
        // component and "../Shop" as the GameObject.
        File.WriteAllText(Path.Combine(root, "scenes", "Menu.scene.json"), """
            {
              "format": 1,
              "objects": [
                { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "ScreenHandler" } ],
                  "children": [
                    { "name": "Pause", "tag": "2",
                      "components": [
                        { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                          "AnchoredPosition": [10, 10], "SizeDelta": [200, 80] },
                        { "type": "Image", "Color": "#336699" },
                        { "type": "Button", "OnClickCalls": [
                          { "Target": "..", "Method": "Ok" },
                          { "Target": "/Canvas", "Method": "TrapBtnClicked", "Argument": "Int", "IntArgument": 3 },
                          { "Target": "..", "Component": "ScreenHandler", "Method": "Say", "Argument": "String", "StringArgument": "hi" },
                          { "Target": "..", "Method": "Standing", "Argument": "Bool", "BoolArgument": true },
                          { "Target": "..", "Method": "ButtonClick", "Argument": "Object", "ObjectArgument": "." },
                          { "Target": "..", "Method": "BackFrom", "Argument": "Object", "ObjectArgument": "../Shop" }
                        ] }
                      ] },
                    { "name": "Shop", "active": false }
                  ] }
              ]
            }
            """);
        Assert.Empty(GameAssets.Initialize(root));
        Assert.Empty(GameAssets.ValidateAll());
        SceneManager.LoadScene("Menu");
        host.StepFrame();
        var handler = GameObject.Find("Canvas")!.GetComponent<ScreenHandler>()!;
        int codeClicks = 0;
        // A listener added in code must run beside the calls bound in the scene, not replace them.
        GameObject.Find("Canvas")!.Transform.Find("Pause")!.GetComponent<Button>()!.OnClick.AddListener(() => codeClicks++);

        // Pause covers x 10 to 210 and y 10 to 90, so the point is inside it.
        UiKit.Click(host, new Vector2(50, 50));
        Assert.Equal(new[] { "Ok", "Trap 3", "Say hi", "Standing True", "Button 2", "Back Shop" }, handler.Calls, StringComparer.Ordinal);
        Assert.Equal(1, codeClicks);
        UiKit.Click(host, new Vector2(50, 50));
        // Six bound calls for each of two clicks: a second click adds the same six and no more.
        Assert.Equal(12, handler.Calls.Count);
    }

    [Fact]
    public void A_button_hidden_when_the_scene_loads_clicks_once_shown_and_finds_a_handler_added_after_a_miss()
    {
        // the calls are resolved as the scene loads, inactive buttons too; what was found then must not stand in
        // for the objects as they are when the click comes
        File.WriteAllText(Path.Combine(root, "scenes", "Door.scene.json"), """
            {
              "format": 1,
              "objects": [
                { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "ScreenHandler" } ],
                  "children": [
                    { "name": "Door", "active": false,
                      "components": [
                        { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                          "AnchoredPosition": [10, 10], "SizeDelta": [200, 80] },
                        { "type": "Image", "Color": "#336699" },
                        { "type": "Button", "OnClickCalls": [
                          { "Target": "..", "Method": "Ok" },
                          { "Target": "/Late", "Method": "Say", "Argument": "String", "StringArgument": "late" }
                        ] }
                      ] }
                  ] },
                { "name": "Late" }
              ]
            }
            """);
        Assert.Empty(GameAssets.Initialize(root));
        SceneManager.LoadScene("Door");
        host.StepFrame();
        var canvas = GameObject.Find("Canvas")!;
        var handler = canvas.GetComponent<ScreenHandler>()!;
        var log = new ListSink();
        Log.AddSink(log);
        try
        {
            // Transform.Find returns the child although it is inactive.
            canvas.Transform.Find("Door")!.GameObject.SetActive(true);
            host.StepFrame();
            UiKit.Click(host, new Vector2(50, 50));
            // Late has no ScreenHandler yet, so the second call misses and is logged, while the
            // first one runs all the same.
            Assert.Equal(new[] { "Ok" }, handler.Calls, StringComparer.Ordinal);
            Assert.Contains(log.Lines, l => l.Contains("finds no public method Say(string) on /Late", StringComparison.Ordinal));

            // The handler appears after the miss, so the next click has to search again. The
            // missed call is not made up for: late.Calls ends with one entry, not two.
            var late = GameObject.Find("Late")!.AddComponent<ScreenHandler>();
            UiKit.Click(host, new Vector2(50, 50));
            Assert.Equal(new[] { "Ok", "Ok" }, handler.Calls, StringComparer.Ordinal);
            Assert.Equal(new[] { "Say late" }, late.Calls, StringComparer.Ordinal);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Validation_reports_calls_that_name_no_method_or_the_wrong_argument()
    {
        // The first call is right and must give no error. The others have a misspelt method, a
        // string for a method that takes an int, and no target at all.
        File.WriteAllText(Path.Combine(root, "scenes", "Bad.scene.json"), """
            {
              "format": 1,
              "objects": [
                { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "ScreenHandler" } ],
                  "children": [
                    { "name": "A", "active": false, "components": [ { "type": "Button", "OnClickCalls": [
                      { "Target": "/Canvas", "Method": "Ok" },
                      { "Target": "/Canvas", "Method": "Okay" },
                      { "Target": "/Canvas", "Method": "TrapBtnClicked", "Argument": "String" },
                      { "Method": "Ok" }
                    ] } ] }
                  ] }
              ]
            }
            """);
        GameAssets.Initialize(root);
        var errors = GameAssets.ValidateAll().Select(e => e.ToString()).ToArray();
        // The button is inactive and the scene is never loaded, yet its calls are checked. The
        // errors come in call order, with indexes counted from 0, so errors[0] speaks of
        // OnClickCalls[1].
        Assert.Equal(3, errors.Length);
        Assert.Contains("/Canvas/A: Button.OnClickCalls[1]: finds no public method Okay() on /Canvas", errors[0], StringComparison.Ordinal);
        Assert.Contains("OnClickCalls[2]: finds no public method TrapBtnClicked(string)", errors[1], StringComparison.Ordinal);
        Assert.Contains("OnClickCalls[3]: has no target object", errors[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_call_that_names_no_such_method_is_reported_and_the_others_still_run()
    {
        var log = new ListSink();
        Log.AddSink(log);
        try
        {
            var canvas = UiKit.Canvas();
            var handler = canvas.GameObject.AddComponent<ScreenHandler>();
            var go = UiKit.Element("B", canvas, 0, 0, 100, 100);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            // Ok exists but takes no argument. The argument kind is part of the lookup, so this
            // call searches for Ok(int) and finds nothing. It stands first to show that a miss
            // does not stop the call after it.
            b.OnClickCalls.Add(new PersistentCall { Target = canvas.GameObject, Method = "Ok", Argument = CallArgument.Int });
            b.OnClickCalls.Add(new PersistentCall { Target = canvas.GameObject, Method = "Ok" });
            UiKit.Click(host, new Vector2(50, 50));
            Assert.Equal(new[] { "Ok" }, handler.Calls, StringComparer.Ordinal);
            Assert.Contains(log.Lines, l => l.Contains("no public method Ok(int)", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(log); }
    }
}
