using HushHouse.Desktop.Ui;
using HushHouse.Desktop.Window;
using HushHouse.Engine;

namespace HushHouse.Desktop.Tests;

public class FirstTextSizesTests
{
    [Fact]
    public void The_sizes_started_ahead_are_those_of_the_texts_a_scene_shows_at_the_window_and_interface_scale()
    {
        using var runtime = new EngineRuntime();
        SceneManager.Register("Texts", () =>
        {
            var canvas = new GameObject("canvas");
            Add(canvas, "title", 104, bold: true);
            Add(canvas, "line", 30);
            // the same size and face twice: started once
            Add(canvas, "line again", 30);
            // the same size in the other face is another font
            Add(canvas, "bold line", 30, bold: true);
            // a hidden panel's texts, directly or through a parent, and a switched-off label show nothing
            var panel = new GameObject("panel");
            panel.Transform.SetParent(canvas.Transform);
            Add(panel, "in panel", 46);
            panel.SetActive(false);
            Add(canvas, "hidden", 52).GameObject.SetActive(false);
            Add(canvas, "off", 58).Enabled = false;
        });
        SceneManager.LoadScene("Texts");
        SceneManager.BuildPendingAhead();
        var scene = SceneManager.SceneBuiltAhead;
        Assert.NotNull(scene);

        Assert.Equal(new[] { (104f, true), (30f, false), (30f, true) }, CanvasPainter.FirstTextSizes(scene, CanvasViewport.Fit(1280, 720, 1280, 720), 1f));
        // a 1920 x 1080 window draws the canvas half as large again; the player's interface size multiplies on that
        Assert.Equal(new[] { (156f * 1.25f, true), (45f * 1.25f, false), (45f * 1.25f, true) }, CanvasPainter.FirstTextSizes(scene, CanvasViewport.Fit(1920, 1080, 1280, 720), 1.25f));
    }

    static HushHouse.Engine.Text Add(GameObject parent, string name, int size, bool bold = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var text = go.AddComponent<HushHouse.Engine.Text>();
        text.FontSize = size;
        text.Bold = bold;
        return text;
    }
}
