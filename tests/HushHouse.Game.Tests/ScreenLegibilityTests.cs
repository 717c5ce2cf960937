/*
 * Measures the colours and screen rectangles of the game's cards in a started level, so an
 * illegible or crowded layout fails a test. Two measures are used: `Distance` tells whether two
 * surfaces look different, and `ContrastRatio`, built on `Luminance` and `Linear`, tells whether
 * words can be read on their background. The first test takes one card per case and also checks
 * button spacing; the second covers the trap tiles.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>
/// The cards over the level (mission, pause, complete, failed, rating, trap choice) as a player reads them: every button stands
/// out from its card as a button, and its words stand out from the button.
/// </summary>
public sealed class ScreenLegibilityTests : PlaythroughFixture
{
    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, since luminance has to be summed in linear
    /// light. The curve is a straight line near black and a power above it: 0.5 becomes about
    /// 0.214.
    /// </summary>
    static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1. Alpha is not considered.
    /// </summary>
    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Runs from 1 for equal colours to 21 for black and white (1.05 / 0.05). Taking the larger
    /// over the smaller makes the argument order irrelevant, and the 0.05 keeps the divisor above
    /// zero.
    /// </summary>
    static double ContrastRatio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>How far apart two colours look (0 the same, about 1.7 black to white), hue counted as well as lightness.</summary>
    static double Distance(Color a, Color b) => Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Theory]
    [InlineData("ObjectiveScreen")]
    [InlineData("ObjectivesRecallScreen")]
    [InlineData("PauseScreen")]
    [InlineData("LevelCompleteScreen")]
    [InlineData("LevelFailScreen")]
    [InlineData("RateUsScreen")]
    public void Every_button_on_a_card_stands_out_from_it_and_its_words_from_the_button(string screen)
    {
        StartLevel(2);
        var ui = GTGamePlayUIManager.instance!;
        // `Single` throws unless exactly one of the six screens bears the name given by the case,
        // so a renamed screen fails instead of being skipped.
        var card = new[] { ui._ObjectiveScreen, ui._ObjectivesBtnScreen, ui._PauseScreen, ui._LevelCompltScreen, ui._LevelFailScreen, ui._RateUsScreen }
            .Single(s => s!.Name == screen)!.Transform.Find("Card")!.GameObject;
        var cardColor = card.GetComponent<Image>()!.Color;
        var buttons = card.GetComponentsInChildren<Button>(true);
        // With no buttons the loops below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var fill = b.GetComponent<Image>()!.Color;
            Assert.True(Distance(fill, cardColor) > 0.2, $"{b.GameObject.Path} has nearly the card's own colour ({fill} on {cardColor}): it reads as plain text");
            // Words are measured against the button's fill, not the card. 4.5 is the WCAG AA
            // minimum for normal text; mid-grey (0.5) on white reaches only about 4.0 and would
            // fail.
            foreach (var label in b.GetComponentsInChildren<Text>(true))
                Assert.True(ContrastRatio(label.Color, fill) >= 4.5, $"{label.GameObject.Path} \"{label.Value}\" is hard to read on its button ({label.Color} on {fill})");
        }
        // the buttons sit inside the card and apart from each other: two that touch read as one
        var inside = RectTransform.Of(card).ScreenRect;
        var rects = buttons.Select(b => (b.GameObject.Path, Rect: RectTransform.Of(b.GameObject).ScreenRect)).ToList();
        foreach (var (path, r) in rects)
            Assert.True(r.X >= inside.X + 16 && r.XMax <= inside.XMax - 16 && r.Y >= inside.Y + 16 && r.YMax <= inside.YMax - 16, $"{path} {r} is not well inside its card {inside}");
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at `i + 1` compares each pair once and never a button with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // The larger of the horizontal and vertical gaps, negative when the rectangles
                // overlap. Two buttons sharing X 0 to 200, with Y 0 to 40 and 56 to 96, give -200
                // across and 16 down, so the gap is 16 and passes.
                float gap = Math.Max(Math.Max(b.X - a.XMax, a.X - b.XMax), Math.Max(b.Y - a.YMax, a.Y - b.YMax));
                Assert.True(gap >= 12f, $"{rects[i].Path} and {rects[j].Path} are only {gap} apart");
            }
        }
        Assert.Empty(Errors);
    }
    [Fact]
    public void Every_trap_tile_names_its_trap_legibly_and_the_tiles_differ()
    {
        StartLevel(2);
        var card = Find("/Canvas").Transform.Find("TrapSelection/Card")!.GameObject;
        var cardColor = card.GetComponent<Image>()!.Color;
        // The prefix keeps the tiles and leaves out any other button on the card. The list is
        // indexed again for the pairwise check at the end.
        var tiles = card.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.Name.StartsWith("Trap", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
        {
            var fill = tile.GetComponent<Image>()!.Color;
            Assert.True(Distance(fill, cardColor) > 0.2, $"{tile.GameObject.Path} has nearly the card's own colour ({fill} on {cardColor})");
            var name = tile.Transform.Find("Name")!.GameObject.GetComponent<Text>()!;
            // Checked before contrast, because a blank label could have a perfect ratio.
            Assert.False(string.IsNullOrWhiteSpace(name.Value), $"{tile.GameObject.Path} has no name");
            Assert.True(ContrastRatio(name.Color, fill) >= 4.5, $"{name.GameObject.Path} \"{name.Value}\" is hard to read on its tile ({name.Color} on {fill}: {ContrastRatio(name.Color, fill):0.00}:1)");
            var count = tile.Transform.Find("Badge/Count")!.GameObject.GetComponent<Text>()!;
            // The count lies on the badge, so the badge's colour is its background, not the tile's
            // fill.
            var badge = tile.Transform.Find("Badge")!.GameObject.GetComponent<Image>()!.Color;
            Assert.True(ContrastRatio(count.Color, badge) >= 4.5, $"{count.GameObject.Path} is hard to read on its badge");
        }
        // four traps told apart at a glance by their tiles' colours as well as their pictures
        for (int i = 0; i < tiles.Count; i++)
        {
            // Four tiles make six pairs, and one pair of similar fills is enough to fail.
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.True(Distance(tiles[i].GetComponent<Image>()!.Color, tiles[j].GetComponent<Image>()!.Color) > 0.2, $"{tiles[i].GameObject.Name} and {tiles[j].GameObject.Name} look alike");
        }
        Assert.Empty(Errors);
    }
}
