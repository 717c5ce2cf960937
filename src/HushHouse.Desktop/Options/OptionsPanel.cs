/*
 * Runs and draws a modal options panel from one list of rows, whose delegates read and write the
 * live settings and the game's preferences. The constructor builds the list once, and a row's
 * index in it then serves layout, hit tests, keyboard focus and drawing alike. Update turns mouse,
 * keyboard and pad input into pointer and key calls; a changed value then passes through Changed,
 * which normalizes, applies and saves it. A pending key capture or the reset question takes input
 * before the rows do. Draw only reads this state, so it can show the panel without altering it.
 */
using System.Numerics;
using HushHouse.Desktop.Input;
using HushHouse.Desktop.Text;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Options;

/// <summary>
/// The desktop options panel: a modal over the game, drawn by the host itself. Opened with F10, from the
/// game through <see cref="Application.OpenOptionsPanel"/>, closed with Escape or its Close button. Every
/// change takes effect and is saved at once. Layout and hit tests are in canvas units (1280 x 720).
/// </summary>
public sealed class OptionsPanel : IOptionsPanel
{
    /// <summary>
    /// Centred on the 1280 x 720 canvas: 40 units remain left and right, 14 above and below.
    /// </summary>
    public const float Left = 40, Top = 14, Width = 1200, Height = 692;
    // the settings stand in two columns (label, control), the key rows below them in two more
    const float RowHeight = 26, KeyRowHeight = 23, LabelX = Left + 30, ColumnWidth = (Width - 60) / 2, LabelWidth = 230, ControlWidth = ColumnWidth - LabelWidth - 20;
    /// <summary>
    /// A key row needs 200 units of label and two 140 boxes with a gap of 6, 486 in all, which fits
    /// the 570 of its column.
    /// </summary>
    const float KeyColumnWidth = (Width - 60) / 2, KeyBoxWidth = 140;

    /// <summary>Choice: every option a button; Cycle: one box showing the chosen option, stepped with its arrows (long lists).</summary>
    public enum RowKind { Choice, Cycle, Slider, Key, Buttons }

    /// <summary>
    /// Get gives the index of the chosen option, or -1 when none is. Sliders go by GetValue,
    /// SetValue and Format instead and need all three; key rows use only Action, since their
    /// binding is changed through a capture.
    /// </summary>
    public sealed record Row(RowKind Kind, string Label, string[] Options, Func<int> Get, Action<int> Set,
        float Min = 0, float Max = 1, Func<float>? GetValue = null, Action<float>? SetValue = null, Func<float, string>? Format = null,
        GameAction Action = default);

    /// <summary>
    /// The caller's own object, changed in place, so the apply and save callbacks can see a new
    /// value without being handed it.
    /// </summary>
    readonly DesktopSettings settings;
    /// <summary>
    /// May be null: Draw then shows nothing, while input still works.
    /// </summary>
    readonly FontLibrary? fonts;
    readonly Action apply;
    readonly Action save;
    readonly List<Row> rows = new();
    /// <summary>
    /// Index of the slider row being dragged, -1 when none is.
    /// </summary>
    int dragging = -1;

    public bool IsOpen { get; private set; }
    /// <summary>The action waiting for its new key, or null.</summary>
    public GameAction? Capturing { get; private set; }
    /// <summary>True when <see cref="Capturing"/> waits for a pad button rather than a key.</summary>
    public bool CapturingPad { get; private set; }
    public IReadOnlyList<Row> Rows => rows;

    /// <summary>
    /// In the same order as the options of the Resolution row, so an option's index is also an
    /// index here.
    /// </summary>
    readonly IReadOnlyList<Resolution> resolutions;

    /// <param name="resolutions">The window sizes and fullscreen modes to offer (the monitor's modes); none: the current size only.</param>
    public OptionsPanel(DesktopSettings settings, FontLibrary? fonts, Action apply, Action save, IReadOnlyList<Resolution>? resolutions = null)
    {
        // The fallback of one entry keeps the Resolution row from being empty.
        this.resolutions = resolutions is { Count: > 0 } r ? r : new[] { new Resolution(settings.WindowWidth, settings.WindowHeight) };
        this.settings = settings;
        this.fonts = fonts;
        this.apply = apply;
        this.save = save;
        // Has to come last, because it reads the settings and resolutions stored above.
        Build();
    }

    /// <summary>The row the keys act on (arrows or D-pad move it), and the option of a buttons row or the box of a key row.</summary>
    public int FocusRow { get; private set; }
    /// <summary>
    /// On a key row 0 is the key box and 1 the pad box; on a buttons row it is the button's index.
    /// Other rows keep it at 0.
    /// </summary>
    public int FocusOption { get; private set; }

    /// <summary>
    /// CapturingPad can keep its old value, as it counts only while Capturing is set.
    /// </summary>
    public void Open() { IsOpen = true; Capturing = null; FocusRow = 0; FocusOption = 0; ConfirmingReset = false; }
    /// <summary>
    /// The drag must end here too: PointerDrag does not look at IsOpen, so a button still held
    /// would go on moving the slider of a closed panel.
    /// </summary>
    public void Close() { IsOpen = false; Capturing = null; dragging = -1; ConfirmingReset = false; }

    /// <summary>True while the panel asks whether to reset the progress; <see cref="ConfirmFocus"/> 0 is Reset, 1 Keep.</summary>
    public bool ConfirmingReset { get; private set; }
    public int ConfirmFocus { get; private set; }

    public const string ProgressRow = "Progress";
    public const string ResetQuestion = "Reset all progress?";

    /// <summary>
    /// Only raises the question. Nothing is reset until AnswerReset gets a yes from a click or a
    /// key.
    /// </summary>
    void AskReset()
    {
        ConfirmingReset = true;
        ConfirmFocus = 1; // Keep: a stray Enter loses nothing
    }

    /// <summary>
    /// Both answers take the question down; Keep returns to the open panel, while Reset clears the
    /// progress and closes it.
    /// </summary>
    void AnswerReset(bool reset)
    {
        ConfirmingReset = false;
        if (!reset) return;
        HushHouse.Game.GameProgress.Reset();
        Close();
    }

    /// <summary>The question's box and its two buttons (Reset, Keep), in canvas units.</summary>
    public static RectF ConfirmBox => new(Left + Width / 2 - 300, Top + Height / 2 - 110, 600, 220);
    /// <summary>
    /// The box spans x 340 to 940 and y 250 to 470, so the buttons start at x 430 and 660, y 400,
    /// leaving 90 units free on either side.
    /// </summary>
    public static RectF ConfirmButton(int i) => new(ConfirmBox.X + 90 + i * 230, ConfirmBox.YMax - 70, 190, 44);

    /// <summary>
    /// Splits the list for RowRect: rows before it form the settings grid, those from it on are key
    /// rows followed by the closing buttons row. It is -1 until Build reaches the keys.
    /// </summary>
    int firstKeyRow = -1;

    /// <summary>
    /// The order matters: Normalize runs first so that apply and save get values within their
    /// ranges.
    /// </summary>
    void Changed()
    {
        settings.Normalize();
        apply();
        save();
    }

    /// <summary>
    /// The order of the calls is the order on screen. RowRect counts on the settings coming first,
    /// then one key row per slot without a gap, then a single buttons row.
    /// </summary>
    void Build()
    {
        var s = settings;
        // The option's index is cast straight to the enum, so the labels must stay in the order of
        // WindowMode. The Quality and focus-loss rows depend on their enums in the same way.
        rows.Add(new Row(RowKind.Choice, "Window", new[] { "Windowed", "Borderless", "Fullscreen" },
            () => (int)s.WindowMode, i => s.WindowMode = (WindowMode)i));
        // Get gives -1 when the window has a size that is not in the list, for instance after the
        // player resized it; Draw then shows the size itself.
        rows.Add(new Row(RowKind.Cycle, "Resolution", resolutions.Select(r => r.ToString()).ToArray(),
            () => resolutions.ToList().IndexOf(new Resolution(s.WindowWidth, s.WindowHeight)),
            i => (s.WindowWidth, s.WindowHeight) = (resolutions[i].Width, resolutions[i].Height)));
        // A preset also sets the resolution scale, so the row below can change with it. Changing
        // the scale there leaves the preset's name as it is.
        rows.Add(new Row(RowKind.Choice, "Quality", new[] { "Low", "Medium", "High" },
            () => (int)s.Quality, i => s.ApplyPreset((QualityPreset)i)));
        // The exact float lookup works because Normalize snaps the scale to one of these same
        // array values.
        rows.Add(new Row(RowKind.Choice, "Resolution scale", DesktopSettings.ResolutionScales.Select(v => $"{v * 100:0}%").ToArray(),
            () => Array.IndexOf(DesktopSettings.ResolutionScales, s.ResolutionScale), i => s.ResolutionScale = DesktopSettings.ResolutionScales[i]));
        rows.Add(new Row(RowKind.Choice, "Vertical sync", new[] { "Off", "On" }, () => s.VSync ? 1 : 0, i => s.VSync = i == 1));
        rows.Add(new Row(RowKind.Choice, "Frame-rate cap", DesktopSettings.FrameRateCaps.Select(c => c == 0 ? "None" : c.ToString(CultureInfo.InvariantCulture)).ToArray(),
            () => Array.IndexOf(DesktopSettings.FrameRateCaps, s.FrameRateCap), i => s.FrameRateCap = DesktopSettings.FrameRateCaps[i]));
        // one state of each sound: a sound switched off in the game's Settings shows as off here too
        rows.Add(Slider("Music volume", 0, 1, () => s.MusicVolume, v => s.MusicVolume = v, v => VolumeText(v, HushHouse.Game.GTConstants.IsMusicOn())));
        rows.Add(Slider("Effects volume", 0, 1, () => s.EffectsVolume, v => s.EffectsVolume = v, v => VolumeText(v, HushHouse.Game.GTConstants.IsSoundOn())));
        // Rounded to tenths on storing. An arrow step is 4.9 / 20 = 0.245, so 1.0 goes to 1.245
        // and is kept as 1.2.
        rows.Add(Slider("Mouse sensitivity", 0.1f, 5, () => s.MouseSensitivity, v => s.MouseSensitivity = MathF.Round(v * 10) / 10, v => $"{v:0.0}"));
        rows.Add(new Row(RowKind.Choice, "View", new[] { "First person", "Third person" }, () => s.ThirdPerson ? 1 : 0, i => s.ThirdPerson = i == 1));
        rows.Add(new Row(RowKind.Choice, "Invert look", new[] { "Off", "On" }, () => s.InvertLook ? 1 : 0, i => s.InvertLook = i == 1));
        // The setting 0 means the scene's own view, which has no place on a scale of degrees, so
        // the stretch from 35 to 40 stands for it: a drag to 38 stores 0, and 0 is drawn at 35. A
        // drag to 72.4 stores 72.
        rows.Add(Slider("Field of view", 35, 100, () => s.FieldOfView == 0 ? 35 : s.FieldOfView,
            v => s.FieldOfView = v < 40 ? 0 : MathF.Round(v), v => v < 40 ? "Scene's own" : $"{v:0}°"));
        rows.Add(new Row(RowKind.Choice, "When the window loses focus", new[] { "Keep playing", "Mute", "Pause" },
            () => (int)s.OnFocusLoss, i => s.OnFocusLoss = (FocusLossAction)i));
        // This row and the next three write the game's preferences, not the desktop settings, with
        // the option's index as the stored value.
        rows.Add(new Row(RowKind.Choice, "Reduced flashing", new[] { "Off", "On" }, () => HushHouse.Game.GTConstants.ReducedFlash() ? 1 : 0,
            i => Prefs.SetInt(HushHouse.Game.GTConstants.kKEYREDUCEDFLASH, i)));
        rows.Add(new Row(RowKind.Choice, "Crawl mode", new[] { "Press to switch", "Hold the key" }, () => HushHouse.Game.GTConstants.CrawlHold() ? 1 : 0,
            i => Prefs.SetInt(HushHouse.Game.GTConstants.kKEYCRAWLHOLD, i)));
        // Option 1 is the switch here but the hold in the crawl row, because each index is stored
        // as a flag and the two flags name opposite behaviours.
        rows.Add(new Row(RowKind.Choice, "Run mode", new[] { "Hold the key", "Press to switch" }, () => HushHouse.Game.GTConstants.RunToggle() ? 1 : 0,
            i => Prefs.SetInt(HushHouse.Game.GTConstants.kKEYRUNTOGGLE, i)));
        rows.Add(new Row(RowKind.Choice, "Sound captions", new[] { "Off", "On" }, () => HushHouse.Game.GTConstants.Captions() ? 1 : 0,
            i => Prefs.SetInt(HushHouse.Game.GTConstants.kKEYCAPTIONS, i)));
        rows.Add(new Row(RowKind.Choice, "Interface size", DesktopSettings.UiScales.Select(v => $"{v * 100:0}%").ToArray(),
            () => Array.IndexOf(DesktopSettings.UiScales, s.UiScale), i => s.UiScale = DesktopSettings.UiScales[i]));
        // With Get at -1 no button is drawn as chosen.
        rows.Add(new Row(RowKind.Buttons, ProgressRow, new[] { "Reset progress…" }, () => -1, _ => AskReset()));
        rows.Add(new Row(RowKind.Choice, "On-screen touch controls", new[] { "On touch", "Always" }, () => s.OnScreenControls ? 1 : 0, i => s.OnScreenControls = i == 1));
        rows.Add(new Row(RowKind.Choice, "Advert stand-ins (testing)", new[] { "Off", "On" }, () => s.AdvertStandIns ? 1 : 0, i => s.AdvertStandIns = i == 1));
        firstKeyRow = rows.Count;
        foreach (var action in Enum.GetValues<GameAction>())
            rows.Add(new Row(RowKind.Key, ActionName(action), Array.Empty<string>(), () => 0, _ => { }, Action: action));
        // Default keys only changes the bindings in memory; the caller's Changed then applies and
        // saves them.
        rows.Add(new Row(RowKind.Buttons, "", new[] { "Default keys", "Close" }, () => -1, i =>
        {
            if (i == 0) s.Keys.ResetToDefaults();
            else Close();
        }));
    }

    /// <summary>A volume as the panel shows it: the level, or that the game's Settings switched the sound off.</summary>
    public static string VolumeText(float v, bool switchedOn) => switchedOn ? $"{v * 100:0}%" : "Off (Settings)";

    /// <summary>
    /// Get and Set are fillers here, since slider rows are read and moved through the value
    /// delegates.
    /// </summary>
    static Row Slider(string label, float min, float max, Func<float> get, Action<float> set, Func<float, string> format)
        => new(RowKind.Slider, label, Array.Empty<string>(), () => 0, _ => { }, min, max, get, set, format);

    /// <summary>
    /// The movement halves are named here because two slots share one axis, so the game's label
    /// could not tell forward from back. A slot whose action is not found falls back to its enum
    /// name.
    /// </summary>
    public static string ActionName(GameAction a) => a switch
    {
        GameAction.MoveForward => "Move forward",
        GameAction.MoveBack => "Move back",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        _ => HushHouse.Game.GameActions.Find(KeyBindings.ActionOf(a).Name)?.Label ?? a.ToString(),
    };

    // ---- layout (canvas units) ----

    int KeyRowCount => Enum.GetValues<GameAction>().Length;

    /// <summary>
    /// The control area of a row. Settings rows stand one under another; the key rows follow in two columns
    /// (label, key, pad button), the buttons row closes the list.
    /// </summary>
    public RectF RowRect(int index)
    {
        int settingsRows = firstKeyRow < 0 ? rows.Count : firstKeyRow;
        // Rounded up so that an odd row still gets a line: 21 settings rows make 11 lines, 11 rows
        // in the left column and 10 in the right.
        int settingsLines = (settingsRows + 1) / 2;
        // With 11 lines the keys start at 14 + 64 + 286 + 12 = 376.
        float keysTop = Top + 64 + settingsLines * RowHeight + 12;
        if (firstKeyRow < 0 || index < firstKeyRow)
        {
            int column = index / settingsLines, line = index % settingsLines;
            return new(LabelX + column * ColumnWidth + LabelWidth, Top + 64 + line * RowHeight, ControlWidth, RowHeight - 5);
        }
        int k = index - firstKeyRow;
        int perColumn = (KeyRowCount + 1) / 2;
        // The row after the last key goes in the right column under the key block: 17 keys make 9
        // lines, so it stands at y 376 + 207 + 8 = 591.
        if (k >= KeyRowCount) return new(LabelX + ColumnWidth + LabelWidth, keysTop + perColumn * KeyRowHeight + 8, ControlWidth, RowHeight - 5);
        int keyColumn = k / perColumn, keyLine = k % perColumn;
        return new(LabelX + keyColumn * KeyColumnWidth + 200, keysTop + keyLine * KeyRowHeight, KeyBoxWidth * 2 + 6, KeyRowHeight - 4);
    }

    RectF LabelRect(int index)
    {
        // Goes back from the control by the same distance RowRect moved it right, 200 for keys and
        // LabelWidth for the rest; the two methods must change together.
        var r = RowRect(index);
        return rows[index].Kind == RowKind.Key ? new RectF(r.X - 200, r.Y, 196, r.Height) : new RectF(r.X - LabelWidth, r.Y, LabelWidth - 8, r.Height);
    }

    /// <summary>The key box (pad false) or the pad-button box of a key row.</summary>
    public RectF KeyBox(int index, bool pad)
    {
        // The row's rectangle covers both boxes and the gap, so a hit on the row is narrowed down
        // here.
        var r = RowRect(index);
        return new RectF(pad ? r.X + KeyBoxWidth + 6 : r.X, r.Y, KeyBoxWidth, r.Height);
    }

    /// <summary>The rectangle of option <paramref name="option"/> of a choice or buttons row.</summary>
    public RectF OptionRect(int rowIndex, int option)
    {
        var r = RowRect(rowIndex);
        int n = Math.Max(1, rows[rowIndex].Options.Length);
        // Equal shares with gaps of 6: three options in 320 units are (320 - 12) / 3, about 102.7
        // wide, and start 108.7 apart. The minimum of one option avoids dividing by zero.
        float w = (r.Width - (n - 1) * 6) / n;
        return new RectF(r.X + option * (w + 6), r.Y, w, r.Height);
    }

    // ---- input ----

    /// <summary>A click (or press) of the pointer at <paramref name="p"/> in canvas units.</summary>
    public void PointerDown(Vector2 p)
    {
        if (!IsOpen) return;
        if (Capturing != null) { Capturing = null; return; } // a click cancels the key capture
        // The question keeps clicks from the rows. A click outside its box counts as Keep, and one
        // inside it that misses both buttons does nothing.
        if (ConfirmingReset)
        {
            if (ConfirmButton(0).Contains(p)) AnswerReset(true);
            else if (ConfirmButton(1).Contains(p) || !ConfirmBox.Contains(p)) AnswerReset(false);
            return;
        }
        if (!new RectF(Left, Top, Width, Height).Contains(p)) { Close(); return; }
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Row rectangles do not overlap, so a click reaches one row at most; labels and gaps
            // do nothing.
            if (!RowRect(i).Contains(p)) continue;
            switch (row.Kind)
            {
                case RowKind.Choice or RowKind.Buttons:
                    for (int o = 0; o < row.Options.Length; o++)
                    {
                        if (OptionRect(i, o).Contains(p))
                        {
                            row.Set(o);
                            // Set may have closed the panel through the Close button; a buttons
                            // row goes through Changed even then.
                            if (IsOpen || row.Kind == RowKind.Buttons) Changed();
                        }
                    }

                    break;
                case RowKind.Cycle:
                    var box = RowRect(i);
                    // the left arrow steps back, the rest of the box forward
                    CycleStep(row, p.X < box.X + box.Width * 0.3f ? -1 : 1);
                    Changed();
                    break;
                case RowKind.Slider:
                    // The press moves the slider to the pointer at once, and later drags keep to
                    // this row even when the pointer leaves it.
                    dragging = i;
                    PointerDrag(p);
                    break;
                case RowKind.Key:
                    Capturing = row.Action;
                    // A click in the gap between the boxes counts as the key box.
                    CapturingPad = KeyBox(i, pad: true).Contains(p);
                    break;
            }
        }
    }

    public void PointerDrag(Vector2 p)
    {
        if (dragging < 0) return;
        var row = rows[dragging];
        var r = RowRect(dragging);
        // The last 90 units of the row hold the value's text, so a 320 wide row has a 230 track
        // and 115 units in gives 0.5. Draw uses the same 90. Past either end the value stays at
        // its limit.
        float t = Math.Clamp((p.X - r.X) / (r.Width - 90), 0, 1);
        row.SetValue!(row.Min + t * (row.Max - row.Min));
        Changed();
    }

    public void PointerUp() => dragging = -1;

    /// <summary>A key press: assigns a captured action, or Escape closes the panel.</summary>
    public void KeyPressed(KeyCode key)
    {
        if (!IsOpen) return;
        if (Capturing is GameAction action)
        {
            if (key == KeyCode.None) return;
            // A keyboard key is taken only for the key box and a pad button only for the pad box.
            // While a key is awaited, Escape is therefore a key like others and can be bound.
            if (CapturingPad != KeyBindings.IsPadButton(key))
            {
                // Escape backs out of waiting for a pad button; other keys do not belong in the pad column
                if (key == KeyCode.Escape) Capturing = null;
                return;
            }
            // Assign refuses reserved keys; the capture then stays on and waits for another.
            if (settings.Keys.Assign(action, key))
            {
                Capturing = null;
                Changed();
            }
            return;
        }
        if (ConfirmingReset)
        {
            switch (key)
            {
                case KeyCode.Escape or KeyCode.Backspace or KeyCode.GamepadB: AnswerReset(false); break;
                // With only two buttons, left and right both come down to switching between 0 and
                // 1.
                case KeyCode.LeftArrow or KeyCode.GamepadDpadLeft or KeyCode.RightArrow or KeyCode.GamepadDpadRight or KeyCode.Tab: ConfirmFocus = 1 - ConfirmFocus; break;
                case KeyCode.Return or KeyCode.Space or KeyCode.GamepadA: AnswerReset(ConfirmFocus == 0); break;
            }
            return;
        }
        switch (key)
        {
            case KeyCode.Escape or KeyCode.Backspace or KeyCode.GamepadB: Close(); break;
            case KeyCode.UpArrow or KeyCode.GamepadDpadUp: MoveFocus(-1); break;
            case KeyCode.DownArrow or KeyCode.GamepadDpadDown: MoveFocus(1); break;
            case KeyCode.Tab: MoveFocus(1); break;
            case KeyCode.LeftArrow or KeyCode.GamepadDpadLeft: Step(-1); break;
            case KeyCode.RightArrow or KeyCode.GamepadDpadRight: Step(1); break;
            case KeyCode.Return or KeyCode.Space or KeyCode.GamepadA: Activate(); break;
        }
    }

    void MoveFocus(int by)
    {
        // Adding the count keeps the sum from going negative: up from row 0 of 39 gives (0 - 1 +
        // 39) % 39 = 38, the last row.
        FocusRow = (FocusRow + by + rows.Count) % rows.Count;
        // The option carries over into a buttons row, so going down from the last key's pad box
        // lands on Close and from its key box on Default keys. The clamp guards rows with fewer
        // buttons.
        FocusOption = rows[FocusRow].Kind == RowKind.Buttons ? Math.Clamp(FocusOption, 0, rows[FocusRow].Options.Length - 1) : 0;
    }

    /// <summary>Left or right on the focused row: the next choice, a step of the slider, the key or pad box, the next button.</summary>
    void Step(int by)
    {
        var row = rows[FocusRow];
        switch (row.Kind)
        {
            case RowKind.Choice:
                int n = row.Options.Length;
                // An unknown choice counts as the first before stepping. Adding n lets a step left
                // wrap: 0 of three options becomes (0 - 1 + 3) % 3 = 2.
                row.Set(((row.Get() < 0 ? 0 : row.Get()) + by + n) % n);
                Changed();
                break;
            case RowKind.Cycle:
                CycleStep(row, by);
                Changed();
                break;
            case RowKind.Slider:
                // Twenty steps cover the range, 0.05 each for a volume, and the ends hold instead
                // of wrapping.
                float step = (row.Max - row.Min) / 20f;
                row.SetValue!(Math.Clamp(row.GetValue!() + by * step, row.Min, row.Max));
                Changed();
                break;
            case RowKind.Key:
                FocusOption = by > 0 ? 1 : 0;
                break;
            case RowKind.Buttons:
                FocusOption = Math.Clamp(FocusOption + by, 0, row.Options.Length - 1);
                break;
        }
    }

    /// <summary>Enter on the focused row: wait for a new key (or pad button), press the button, or take the next choice.</summary>
    void Activate()
    {
        var row = rows[FocusRow];
        switch (row.Kind)
        {
            case RowKind.Key:
                Capturing = row.Action;
                CapturingPad = FocusOption == 1;
                break;
            case RowKind.Buttons:
                row.Set(FocusOption);
                // Close has already cleared IsOpen, so nothing is saved again; the other buttons
                // leave the panel open and pass through Changed.
                if (IsOpen) Changed();
                break;
            case RowKind.Choice or RowKind.Cycle:
                // Sliders have no case here, so Enter leaves them alone.
                Step(1);
                break;
        }
    }

    /// <summary>The next (or previous) option of a cycle row, wrapping; a value not in the list steps to the first.</summary>
    static void CycleStep(Row row, int by)
    {
        int n = row.Options.Length;
        if (n == 0) return;
        int at = row.Get();
        // Adding n before the remainder lets a step back from 0 reach the last option.
        row.Set(at < 0 ? 0 : (at + by + n) % n);
    }

    /// <summary>Reads the mouse and keyboard for this frame (the window's own input, the game gets none while open).</summary>
    public void Update(CanvasViewport viewport, IReadOnlyList<KeyboardKey> pressed)
    {
        var p = viewport.ToCanvas(Raylib.GetMousePosition());
        // The frame of the press goes to PointerDown; later frames with the button held only
        // matter to a slider being dragged.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) PointerDown(p);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) PointerDrag(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) PointerUp();
        // If one key closes the panel, KeyPressed ignores the rest of this frame's keys.
        foreach (var k in pressed) KeyPressed(KeyMap.FromRaylib(k));
        // Takes at most one button per frame; Unknown means that none was pressed.
        if (Raylib.IsGamepadAvailable(0) && (GamepadButton)Raylib.GetGamepadButtonPressed() is var b && b != GamepadButton.Unknown)
            KeyPressed(KeyMap.FromRaylibPad(b));
    }

    // ---- drawing ----

    static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 150), PanelColour = new(28, 32, 44, 255), Edge = new(90, 110, 150, 255),
        Text = new(235, 238, 245, 255), Dim = new(150, 160, 180, 255), Button = new(52, 60, 82, 255), Hover = new(72, 84, 114, 255),
        Selected = new(70, 130, 210, 255), Track = new(45, 50, 66, 255);

    /// <summary>
    /// Does not ask whether the panel is open, so the caller decides when to draw. Later parts
    /// cover earlier ones: rows, then the focus frame, then the reset question.
    /// </summary>
    public void Draw(CanvasViewport vp)
    {
        if (fonts is null) return;
        var mouse = vp.ToCanvas(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Raylib.DrawRectangle((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height, Backdrop);
        Fill(vp, new RectF(Left, Top, Width, Height), PanelColour, 0.03f);
        Outline(vp, new RectF(Left, Top, Width, Height), Edge);
        TextAt(vp, "Options", new Vector2(LabelX, Top + 18), 30, Text);
        TextAt(vp, "saved as you change them  ·  arrows and Enter  ·  Esc closes", new Vector2(Left + Width - 450, Top + 28), 15, Dim);

        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var r = RowRect(i);
            var label = LabelRect(i);
            if (row.Label.Length > 0) TextAt(vp, row.Label, new Vector2(label.X, r.Y + 3), row.Kind == RowKind.Key ? 16 : 18, Text);
            switch (row.Kind)
            {
                case RowKind.Choice or RowKind.Buttons:
                    int chosen = row.Get();
                    for (int o = 0; o < row.Options.Length; o++)
                    {
                        var b = OptionRect(i, o);
                        bool over = b.Contains(mouse);
                        // The chosen option keeps its colour under the mouse; another one lights
                        // up on hover and looks chosen while the button is held.
                        var colour = o == chosen ? Selected : over ? (down ? Selected : Hover) : Button;
                        Fill(vp, b, colour, 0.3f);
                        Centered(vp, row.Options[o], b, 16, Text);
                    }
                    break;
                case RowKind.Cycle:
                    int at = row.Get();
                    Fill(vp, r, r.Contains(mouse) ? Hover : Button, 0.3f);
                    // The fallback shows the window's size, which fits because Resolution is the
                    // only cycle row.
                    string shown = at >= 0 && at < row.Options.Length ? row.Options[at] : $"{settings.WindowWidth} × {settings.WindowHeight}";
                    Centered(vp, "<     " + shown + "     >", r, 16, Text);
                    break;
                case RowKind.Slider:
                    float v = row.GetValue!();
                    // The reverse of PointerDrag: a sensitivity of 1 on the scale from 0.1 to 5
                    // gives 0.9 / 4.9, about 0.18 of the track.
                    float t = (v - row.Min) / (row.Max - row.Min);
                    var track = new RectF(r.X, r.Y + r.Height / 2 - 4, r.Width - 90, 8);
                    Fill(vp, track, Track, 1f);
                    Fill(vp, track with { Width = track.Width * Math.Clamp(t, 0, 1) }, Selected, 1f);
                    var knob = new Vector2(track.X + track.Width * Math.Clamp(t, 0, 1), track.Y + 4);
                    Raylib.DrawCircleV(vp.ToWindow(knob), 9 * vp.Scale, r.Contains(mouse) ? Text : Dim);
                    TextAt(vp, row.Format!(v), new Vector2(r.XMax - 80, r.Y + 4), 16, Text);
                    break;
                case RowKind.Key:
                    foreach (bool padBox in new[] { false, true })
                    {
                        var kb = KeyBox(i, padBox);
                        bool capturing = Capturing == row.Action && CapturingPad == padBox;
                        Fill(vp, kb, capturing ? Selected : kb.Contains(mouse) ? Hover : Button, 0.3f);
                        var bound = padBox ? settings.Keys.PadButton(row.Action) : settings.Keys[row.Action];
                        Centered(vp, capturing ? (padBox ? "Press a button…" : "Press a key…") : KeyMap.DisplayName(bound), kb, 15, Text);
                    }
                    break;
            }
        }
        // The frame is hidden during a capture, when the waiting box is already highlighted.
        if (IsOpen && Capturing is null && FocusRow < rows.Count)
        {
            var f = rows[FocusRow].Kind switch
            {
                RowKind.Key => KeyBox(FocusRow, FocusOption == 1),
                RowKind.Buttons => OptionRect(FocusRow, FocusOption),
                _ => RowRect(FocusRow),
            };
            Raylib.DrawRectangleLinesEx(ToWindow(vp, new RectF(f.X - 4, f.Y - 3, f.Width + 8, f.Height + 6)), 3 * vp.Scale, new Raylib_cs.Color(255, 216, 51, 255));
        }
        if (ConfirmingReset) DrawConfirm(vp, mouse);
        TextAt(vp, "Key, then pad button. Arrows and the left stick also move, Ctrl crawls, I shows the objective.  F11 fullscreen  ·  F12 screenshot  ·  F1 debug overlay",
            new Vector2(LabelX, Top + Height - 26), 13, Dim);
    }

    void DrawConfirm(CanvasViewport vp, Vector2 mouse)
    {
        // A second dimming layer, over the panel this time, sets the question apart from the rows
        // behind it.
        Raylib.DrawRectangle((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height, Backdrop);
        var box = ConfirmBox;
        Fill(vp, box, PanelColour, 0.08f);
        Outline(vp, box, Edge);
        Centered(vp, ResetQuestion, new RectF(box.X, box.Y + 20, box.Width, 40), 26, Text);
        Centered(vp, "Unlocked levels, stars, coins and traps go back to a new game's.", new RectF(box.X, box.Y + 70, box.Width, 24), 16, Dim);
        Centered(vp, "Your settings and keys stay.", new RectF(box.X, box.Y + 96, box.Width, 24), 16, Dim);
        string[] labels = { "Reset", "Keep" };
        for (int i = 0; i < 2; i++)
        {
            var b = ConfirmButton(i);
            // Reset stays red whatever the mouse does; only Keep shows a hover colour.
            Fill(vp, b, i == 0 ? new Raylib_cs.Color(190, 60, 55, 255) : b.Contains(mouse) ? Hover : Button, 0.3f);
            Centered(vp, labels[i], b, 18, Text);
            if (i == ConfirmFocus)
                Raylib.DrawRectangleLinesEx(ToWindow(vp, new RectF(b.X - 4, b.Y - 3, b.Width + 8, b.Height + 6)), 3 * vp.Scale, new Raylib_cs.Color(255, 216, 51, 255));
        }
    }

    static Rectangle ToWindow(CanvasViewport vp, RectF r)
    {
        // The position goes through the viewport's conversion, while width and height only need
        // its scale.
        var p = vp.ToWindow(new Vector2(r.X, r.Y));
        return new Rectangle(p.X, p.Y, r.Width * vp.Scale, r.Height * vp.Scale);
    }

    static void Fill(CanvasViewport vp, RectF r, Raylib_cs.Color c, float round) => Raylib.DrawRectangleRounded(ToWindow(vp, r), round, 6, c);
    /// <summary>
    /// The line is 2 window pixels thick at any scale, unlike the focus frames, which grow with the
    /// viewport.
    /// </summary>
    static void Outline(CanvasViewport vp, RectF r, Raylib_cs.Color c) => Raylib.DrawRectangleRoundedLinesEx(ToWindow(vp, r), 0.03f, 6, 2, c);

    /// <summary>
    /// Draw has returned early when fonts is null, so the text helpers can rely on it.
    /// </summary>
    void TextAt(CanvasViewport vp, string text, Vector2 canvasPos, float size, Raylib_cs.Color c)
        => fonts!.Draw(text, vp.ToWindow(canvasPos), size * vp.Scale, c);

    void Centered(CanvasViewport vp, string text, RectF r, float size, Raylib_cs.Color c)
    {
        // Measured at the size it will be drawn in the window, then divided back to canvas units
        // to match the rectangle. Text wider than its box sticks out equally on both sides.
        var m = fonts!.Measure(text, size * vp.Scale) / vp.Scale;
        TextAt(vp, text, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, c);
    }
}
