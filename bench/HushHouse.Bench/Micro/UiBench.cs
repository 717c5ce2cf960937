/*
 * Lays out a grid of panels and buttons in an engine runtime and drives it with a made-up pointer.
 * The local Frame sets the pointer state, steps the engine so the UI handles it, then collects the
 * drawing list into one reused list. The same Frame runs 600 times as warm-up and 3000 times under
 * the clock, so the pointer goes through the same positions in both.
 */
using System.Diagnostics;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// A menu-sized UI: 20 panels of 15 labelled buttons (about 620 elements), the pointer moving every frame and
/// clicking every 10 frames, the drawing list collected every frame: time and bytes allocated per frame.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        using var runtime = new EngineRuntime();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        int clicks = 0;
        for (int p = 0; p < 20; p++)
        {
            // Five columns of 256 and four rows of 180 fill 1280 x 720 exactly, the area the
            // pointer moves in.
            var panel = Element("Panel" + p, canvas.Transform, (p % 5) * 256, (p / 5) * 180, 256, 180);
            panel.AddComponent<Panel>();
            for (int b = 0; b < 15; b++)
            {
                // Five columns and three rows: the last button ends at 4 * 50 + 3 + 46 = 249 and 2
                // * 60 + 5 + 50 = 175, inside the 256 x 180 panel.
                var go = Element("Button" + b, panel.Transform, (b % 5) * 50 + 3, (b / 5) * 60 + 5, 46, 50);
                go.AddComponent<Image>();
                go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                var label = Element("Text", go.Transform, 0, 0, 46, 50).AddComponent<Text>();
                label.Value = (b + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        var items = new List<UiDrawItem>(1024);
        var ui = UiSystem.Require();
        const float dt = 1f / 60f;
        void Frame(int i)
        {
            // The input must be set before the step that reads it. The button is down for five
            // frames and up for five, while the pointer moves 35 across and 15 down between press
            // and release.
            runtime.InputState.RawPointerPosition = new Vector2((i * 7) % 1280, (i * 3) % 720);
            runtime.InputState.SetMouseButton(0, i % 10 < 5);
            runtime.Step(dt);
            // Clear keeps the list's capacity, so once it is large enough refilling it allocates
            // no new array.
            items.Clear();
            ui.CollectDrawList(items);
        }
        for (int i = 0; i < 600; i++) Frame(i);

        const int frames = 3000;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"ui: {items.Count} draw items, {clicks} clicks, {frames} frames");
        Console.WriteLine($"ui: {sw.Elapsed.TotalMilliseconds / frames:F4} ms per frame (pointer pass + drawing list), {(double)bytes / frames:F1} bytes allocated per frame");
    }

    static GameObject Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }
}
