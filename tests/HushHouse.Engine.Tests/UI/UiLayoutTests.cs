/*
 * Checks where UI elements end up and what is drawn for them. Trees built with UiKit are read back
 * through RectTransform, as Rect in canvas units and ScreenRect in screen pixels, and through the
 * list that UiSystem.CollectDrawList fills. Screen size and interface scale are set on the current
 * UiSystem, which the tests reach through Require() while their host is alive. Positions grow
 * right and down, and rectangles are compared with a small tolerance.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.UI;

public sealed class UiLayoutTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    // Parent: a 400 x 200 element at (100, 50). Values: anchor min, anchor max, pivot, anchored position, size delta, scale → rect.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 1f, 250f, 130f, 100f, 40f)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 1f, 110f, 70f, 50f, 30f)]               // top-left corner, offset down-right
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 30f, 1f, 440f, 210f, 50f, 30f)]            // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 100f, 50f, 400f, 200f)]             // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 1f, 110f, 60f, 380f, 180f)]         // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 40f, 1f, 100f, 210f, 400f, 40f)]              // bar under the bottom edge
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 2f, 200f, 110f, 200f, 80f)]  // scaled about the centre
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 40f, 0.5f, 100f, 50f, 50f, 20f)]              // scaled about the top-left pivot
    public void Rects_follow_anchors_pivot_offset_size_and_scale(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float posX, float posY,
        float sdX, float sdY, float scale, float x, float y, float w, float h)
    {
        var canvas = UiKit.Canvas();
        var parent = UiKit.Element("Parent", canvas, 100, 50, 400, 200);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = new Vector3(scale, scale, 1);
        var rt = child.AddComponent<RectTransform>();
        rt.AnchorMin = new(aminX, aminY); rt.AnchorMax = new(amaxX, amaxY); rt.Pivot = new(pivX, pivY);
        rt.AnchoredPosition = new(posX, posY); rt.SizeDelta = new(sdX, sdY);
        // Worked for the centred row: the anchors meet at (100 + 200, 50 + 100) = (300, 150), and
        // half the size goes to each side of the pivot, giving 300 - 50 = 250 and 150 - 20 = 130.
        // At scale 2 the size is 200 x 80 about the same point, so the corner moves to (200, 110).
        // With stretched anchors the size is the parent's plus SizeDelta: 400 - 20 = 380.
        AssertRect(new RectF(x, y, w, h), rt.Rect);
        // Canvas and screen are both 1280 x 720 here, so the expected rectangle can be used for
        // screen points as it stands.
        Assert.True(rt.ContainsScreenPoint(new Vector2(x + w / 2, y + h / 2)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(x - 1, y - 1)));
    }

    [Fact]
    public void A_parent_scale_carries_to_its_children_and_a_canvas_is_fitted_into_the_screen()
    {
        var canvas = UiKit.Canvas();
        var panel = UiKit.Element("Panel", canvas, 100, 100, 200, 200);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var inner = UiKit.Element("Inner", panel, 100, 100, 100, 100).GetComponent<RectTransform>()!;
        // The panel shrinks about its top-left pivot, so the child's offset halves along with its
        // size: 100 + 100 x 0.5 = 150.
        AssertRect(new RectF(150, 150, 50, 50), inner.Rect);

        // A 640 x 360 canvas on the 1280 x 720 screen is drawn at twice the size.
        canvas.ReferenceResolution = new Vector2(640, 360);
        // Rect stays in canvas units and ignores the fitting; only ScreenRect changes.
        AssertRect(new RectF(150, 150, 50, 50), inner.Rect);
        AssertRect(new RectF(300, 300, 100, 100), inner.ScreenRect);
        // On a 4:3 screen it is letterboxed: 1024 wide, bars above and below.
        UiSystem.Require().ScreenSize = new Vector2(1024, 768);
        // The smaller ratio wins: 1024 / 640 = 1.6 against 768 / 360 = 2.13. The canvas is then
        // 576 high, which leaves (768 - 576) / 2 = 96 above it, and 150 x 1.6 = 240.
        AssertRect(new RectF(240, 240 + 96, 80, 80), inner.ScreenRect);
    }

    [Fact]
    public void The_interface_scale_draws_every_element_larger_and_keeps_anchored_ones_at_their_edges()
    {
        var canvas = UiKit.Canvas();
        var corner = RectTransform.Of(UiKit.Element("Corner", canvas, 10, 10, 100, 50)); // top-left anchored
        var bottomRight = RectTransform.Of(UiKit.Element("BottomRight", canvas, 0, 0, 100, 50));
        // Anchors and pivot at one tie the element's bottom-right corner to that of the canvas, so
        // its offset is negative.
        bottomRight.AnchorMin = bottomRight.AnchorMax = bottomRight.Pivot = Vector2.One;
        bottomRight.AnchoredPosition = new Vector2(-10, -10);
        UiSystem.Require().Scale = 1.25f;
        AssertRect(new RectF(12.5f, 12.5f, 125, 62.5f), corner.ScreenRect);
        // The margin of 10 grows to 12.5 like the size does, but is still measured from the right
        // and bottom edges.
        AssertRect(new RectF(1280 - 12.5f - 125, 720 - 12.5f - 62.5f, 125, 62.5f), bottomRight.ScreenRect);
        // the pointer meets what is drawn: a point inside the larger rectangle and outside the old one
        Assert.True(corner.ContainsScreenPoint(new Vector2(130, 70)));
        // out-of-range scales are held to 0.5 to 2; a bad value is 1
        UiSystem.Require().Scale = 9f;
        Assert.Equal(2f, UiSystem.Require().Scale);
        UiSystem.Require().Scale = float.NaN;
        AssertRect(new RectF(10, 10, 100, 50), corner.ScreenRect);
    }

    [Fact]
    public void Set_size_keeps_the_anchors_and_reaches_the_size()
    {
        var canvas = UiKit.Canvas();
        var panel = UiKit.Element("Panel", canvas, 0, 0, 400, 200);
        var rt = RectTransform.Of(UiKit.Element("Bar", panel, 0, 0, 10, 10));
        rt.AnchorMin = new(0.25f, 0f); rt.AnchorMax = new(0.75f, 1f);
        rt.SetSize(new Vector2(120, 90));
        Assert.Equal(new Vector2(120, 90), rt.Size);
        // The anchors span half of 400 and all of 200, which is 200 x 200. SizeDelta is what must
        // be added to reach the size: 120 - 200 = -80 and 90 - 200 = -110.
        Assert.Equal(new Vector2(-80, -110), rt.SizeDelta);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        // No canvas is needed, as the limit is applied by the property and not by layout.
        // Math.Clamp would let NaN through, so the NaN row holds the property to a rule of its
        // own.
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void The_draw_list_is_back_to_front_with_fills_sprites_and_labels_applied()
    {
        var texture = new Texture2D(64, 32);
        var sprite = new Sprite(texture, new RectF(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        var canvas = UiKit.Canvas();
        var back = UiKit.Element("Back", canvas, 0, 0, 1280, 720).AddComponent<Panel>();
        var bar = UiKit.Element("Bar", canvas, 100, 100, 200, 20).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.4f;
        bar.Sprite = sprite;
        var gauge = UiKit.Element("Gauge", canvas, 100, 200, 20, 100).AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0.25f;
        gauge.Sprite = sprite;
        var icon = UiKit.Element("Icon", canvas, 400, 100, 100, 100).AddComponent<Image>();
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        // An image filled to 0 and a disabled one must add no item, so seven graphics give five
        // entries.
        var empty = UiKit.Element("Empty", canvas, 0, 0, 10, 10).AddComponent<Image>();
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0f;
        var hidden = UiKit.Element("Hidden", canvas, 0, 0, 10, 10).AddComponent<Image>();
        hidden.Enabled = false;
        // As a child of the icon, the label comes after it in the list and takes on its scale of
        // 2, which turns font size 30 into 60.
        var label = UiKit.Element("Label", icon, 0, 0, 100, 20).AddComponent<Text>();
        label.Value = "42";
        label.FontSize = 30;
        icon.Transform.LocalScale = new Vector3(2, 2, 1);

        var items = new List<UiDrawItem>();
        UiSystem.Require().CollectDrawList(items);
        Assert.Equal(new Graphic[] { back, bar, gauge, icon, label }, items.Select(i => i.Source));
        // A fill of 0.4 cuts both rectangles from the right: 0.4 x 200 = 80 on the canvas and 0.4
        // x 64 = 25.6 in the texture.
        AssertRect(new RectF(100, 100, 80, 20), items[1].Rect);
        AssertRect(new RectF(0, 0, 25.6f, 32), items[1].SourceRect);
        // The vertical fill rises from the bottom: 25 of 100 are kept, so the top is at 200 + 75 =
        // 275, and the texture part is the lowest 8 of 32 rows.
        AssertRect(new RectF(100, 275, 20, 25), items[2].Rect);
        AssertRect(new RectF(0, 24, 64, 8), items[2].SourceRect);
        Assert.Same(texture, items[3].Texture);
        AssertRect(new RectF(400, 150, 200, 100), items[3].Rect); // 2:1 sprite centred in a square scaled 2x about its top-left pivot
        Assert.Equal(UiDrawKind.Text, items[4].Kind);
        Assert.Equal(("42", 60f), (items[4].Text, items[4].FontSize));
    }

    [Fact]
    public void A_bordered_sprite_draws_nine_sliced_when_simple_and_stretched_when_filled()
    {
        var rounded = Sprites.Get("rounded_rect");
        // If this sprite had no border, the comparison with rounded.Border below would pass
        // without showing anything.
        Assert.True(rounded.HasBorder);
        var canvas = UiKit.Canvas();
        var card = UiKit.Element("Card", canvas, 0, 0, 700, 120).AddComponent<Image>();
        card.Sprite = rounded;
        var bar = UiKit.Element("Bar", canvas, 0, 200, 300, 30).AddComponent<Image>();
        bar.Sprite = rounded;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        var icon = UiKit.Element("Icon", canvas, 0, 300, 50, 50).AddComponent<Image>();
        icon.Sprite = Sprites.Get("star");

        var items = new List<UiDrawItem>();
        UiSystem.Require().CollectDrawList(items);
        Assert.Equal(rounded.Border, items.Single(i => i.Source == card).Border);
        // The same sprite as the card, so the missing border comes from the Filled type alone.
        Assert.Equal(default, items.Single(i => i.Source == bar).Border);
        Assert.Equal(default, items.Single(i => i.Source == icon).Border);
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        // Scaled values such as 25.6 are not exact in a float, so each side may be off by less
        // than this. A NaN fails, since any comparison with it is false.
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }
}
