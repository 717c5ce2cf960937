/*
 * Checks the built-in sprites: their registration by name, the rough shape of their alpha, and the
 * pixels of the icons. Sprites supplies the names and images, while AssetDatabase is shared
 * through static calls, so a test that replaces an entry there has to put it back.
 */
namespace HushHouse.Engine.Tests.UI;

public sealed class UiSpriteTests
{
    [Fact]
    public void Every_built_in_sprite_is_registered_by_name_with_its_texture_and_an_earlier_asset_keeps_its_name()
    {
        Sprites.Register();
        foreach (var name in Sprites.Names)
        {
            var s = AssetDatabase.Get<Sprite>(name);
            Assert.Same(Sprites.Get(name), s);
            Assert.Same(s!.Texture, AssetDatabase.Get<Texture2D>(name));
            Assert.Equal(new RectF(0, 0, s.Texture.Width, s.Texture.Height), s.Rect);
        }
        // Takes the name "coin" before registering a second time; Register must skip a name that
        // is already in use.
        var mine = new Sprite(new Texture2D(2, 2), new RectF(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = "coin" };
        AssetDatabase.Register(mine);
        Sprites.Register();
        Assert.Same(mine, AssetDatabase.Get<Sprite>("coin"));
        // Puts the built-in coin back, or later lookups of that name would find the 2 x 2 sprite.
        AssetDatabase.Register(Sprites.Get("coin"));
    }

    // Alpha at the centre and at a corner tells filled shapes, rings and icons apart.
    [Theory]
    [InlineData("white", true, true)]
    [InlineData("circle", true, false)]
    [InlineData("ring", false, false)]
    [InlineData("star", true, false)]
    [InlineData("star_outline", false, false)]
    [InlineData("coin", true, false)]
    [InlineData("trap_injury", false, false)]
    [InlineData("rounded_rect", true, false)]
    [InlineData("joystick_knob", true, false)]
    public void Shapes_cover_what_their_names_say(string name, bool centreOpaque, bool cornerOpaque)
    {
        var t = Sprites.Get(name).Texture;
        // An alpha of 0.9 or less counts as not opaque, so a ring gives false at both points and a
        // filled circle gives true only at the centre.
        Assert.Equal(centreOpaque, t.GetPixel(t.Width / 2, t.Height / 2).A > 0.9f);
        Assert.Equal(cornerOpaque, t.GetPixel(0, 0).A > 0.9f);
    }

    [Fact]
    public void Every_icon_is_white_partly_covered_and_unlike_the_others()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in Sprites.Names.Where(n => n != "white"))
        {
            var t = Sprites.Get(name).Texture;
            int covered = 0;
            // Four bytes per pixel, alpha last. The colour must be white even where the pixel is
            // fully transparent; only alpha carries the shape.
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                Assert.Equal((255, 255, 255), (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]));
                if (t.Pixels[i + 3] > 127) covered++;
            }
            float share = covered / (float)(t.Width * t.Height);
            // The bounds catch an icon that came out nearly blank or as an almost solid block.
            Assert.InRange(share, 0.05f, 0.9f);
            // The hash of all pixel bytes serves as a compact key, and the stored name lets the
            // failure message say which two icons match.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(t.Pixels));
            Assert.False(seen.TryGetValue(key, out var twin), $"{name} draws the same as {twin}");
            seen[key] = name;
        }
        Assert.Throws<ArgumentException>(() => Sprites.Get("nope"));
    }
}
