namespace HushHouse.Desktop.Tests;

/// <summary>The executable in a window under Xvfb: what the player sees.</summary>
public class WindowRunTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"ResolutionScale\": 0.5 }")]   // the 3D view drawn at half size and scaled up
    public void A_lit_room_shows_many_colours_and_its_lights(string? settings)
    {
        var (run, img) = DesktopProcess.Shot("Room", settingsJson: settings);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.NotNull(img);
        Assert.Equal(1280, img!.Width);
        Assert.Equal(720, img.Height);
        Assert.True(Pixels.DistinctColours(img) > 40, $"only {Pixels.DistinctColours(img)} colours");
        // the floor under the lamp is lit warm and bright; the far corner of the floor much darker
        var underLamp = Pixels.At(img, 780, 380);
        var corner = Pixels.At(img, 40, 700);
        Assert.True(underLamp.R > 150 && underLamp.R > underLamp.B + 40, $"floor under the lamp is {underLamp}");
        Assert.True(underLamp.R > corner.R + 40, $"lamp {underLamp} vs corner {corner}");
        // the red ball sits in the middle of the view
        var ball = Pixels.At(img, 690, 405);
        Assert.True(ball.R > 120 && ball.G < 70 && ball.B < 70, $"ball is {ball}");
    }

    [Fact]
    public void The_canvas_draws_fills_text_and_buttons()
    {
        var (run, img) = DesktopProcess.Shot("Ui");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.NotNull(img);
        // a horizontal fill of 0.6 over a 400-pixel bar centred at x 640: red up to x 680, the grey back after it
        var filled = Pixels.At(img!, 600, 240);
        var empty = Pixels.At(img!, 760, 240);
        Assert.True(filled.R > 180 && filled.G < 100, $"filled part is {filled}");
        Assert.True(Math.Abs(empty.R - empty.G) < 10 && empty.R is > 40 and < 100, $"empty part is {empty}");
        // the radial fill of 0.7 from 12 o'clock clockwise: right half filled, the upper left quarter empty
        var right = Pixels.At(img!, 240, 200);
        var upperLeft = Pixels.At(img!, 140, 110);
        Assert.True(right.B > 200 && right.R < 100, $"right half of the pie is {right}");
        Assert.True(upperLeft.B < 100, $"upper left of the pie is {upperLeft}");
        // the button's label is white text on green: both colours inside the button
        int white = 0, green = 0;
        for (int y = 325; y < 395; y++)
        {
            for (int x = 495; x < 785; x++)
            {
                var p = Pixels.At(img!, x, y);
                if (p.R > 230 && p.G > 230 && p.B > 230) white++;
                else if (p.G > p.R + 50 && p.G > p.B + 50) green++;
            }
        }

        Assert.InRange(white, 300, 8000);
        Assert.True(green > 10000, $"{green} green pixels");
    }

    [Fact]
    public void The_menus_scene_of_the_game_shows_its_screen()
    {
        // the shipped assets, not the test ones
        var (run, img) = DesktopProcess.Shot("Menus", frames: 20, assets: null!);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.NotNull(img);
        Assert.True(Pixels.DistinctColours(img!) > 12, $"only {Pixels.DistinctColours(img!)} colours");
        Assert.InRange(Pixels.MeanBrightness(img!), 15, 240);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_of_the_game_shows_lit_geometry(int level)
    {
        var (run, img) = DesktopProcess.Shot("", frames: 90, assets: null!, settingsJson: null, "--level", level.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.NotNull(img);
        Assert.True(Pixels.DistinctColours(img!) > 60, $"only {Pixels.DistinctColours(img!)} colours");
        Assert.InRange(Pixels.MeanBrightness(img!), 10, 245);
    }

    [Fact]
    public void An_inactive_light_gives_no_light()
    {
        var (onRun, on) = DesktopProcess.Shot("Room");
        var (offRun, off) = DesktopProcess.Shot("RoomLampOff");
        Assert.True(onRun.ExitCode == 0 && offRun.ExitCode == 0, onRun.Error + offRun.Error);
        var lit = Pixels.At(on!, 780, 380);
        var dark = Pixels.At(off!, 780, 380);
        Assert.True(lit.R > dark.R + 60, $"floor under the lamp: {lit} lit, {dark} with the lamp off");
        // far from the lamp little changes
        var farOn = Pixels.At(on!, 40, 700);
        var farOff = Pixels.At(off!, 40, 700);
        Assert.InRange(farOn.R - farOff.R, -3, 25);
    }

    [Fact]
    public void A_camera_narrowed_to_one_degree_shows_a_black_screen()
    {
        var (run, img) = DesktopProcess.Shot("Covered");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.NotNull(img);
        Assert.Equal(0, Pixels.MaxChannel(img!));
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = DesktopProcess.Run(new[] { "--assets", DesktopProcess.TestAssets, "--scene", "Room", "--frames", "2" }, virtualDisplay: false, env, 120);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display was found", run.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_need_no_display()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var dir = Directory.CreateTempSubdirectory("hh-headless-");
        try
        {
            var run = DesktopProcess.Run(new[] { "--headless", "--assets", DesktopProcess.TestAssets, "--scene", "Room", "--frames", "5", "--data-dir", dir.FullName }, virtualDisplay: false, env, 120);
            Assert.True(run.ExitCode == 0, run.Error);
        }
        finally { dir.Delete(true); }
    }
}
