/*
 * Checks the screen on which the player picks a trap: the stock it shows, where the trap is laid,
 * the refusals, and what happens to game time and the tutorial panels. Scene stores the stock and
 * builds the screen, Open shows it as the game would while slowed down, and the tests then call
 * the button handlers directly. Results are read from the preferences, the labels, the active
 * flags and Time.TimeScale, so Scene must come before Open, and Open before a click.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class TrapSelectionTests : EnemyFixture
{
    GameObject child = null!, screen = null!, message = null!, trapsTutorial = null!, selectionTutorial = null!, arrow = null!;
    GameObject[] traps = null!;
    Text[] labels = null!;
    TrapSelection selection = null!;

    /// <summary>
    /// A negative entry in stock leaves that kind's key unset, which differs from a stored 0. The
    /// preferences are written before Load, so they are in place when the scene's objects come up.
    /// </summary>
    void Scene(int[] stock, int tutorialKey = 0)
    {
        for (int i = 0; i < 4; i++)
            if (stock[i] >= 0) Prefs.SetInt(TrapsImplementation.CounterKey(i), stock[i]);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, tutorialKey);
        Load(() =>
        {
            var ui = At("Canvas", Vector3.Zero).AddComponent<GTGamePlayUIManager>();
            trapsTutorial = Obj("TrapsTutorial", ui.Transform);
            selectionTutorial = Obj("TrapSelectionTutorial", ui.Transform);
            ui._TrapsTutorialPanel = trapsTutorial;
            ui._TrapSelectionTutorialPanel = selectionTutorial;
            screen = Obj("TrapSelection", ui.Transform, active: false);
            message = Obj("Empty", screen.Transform, active: false);
            message.AddComponent<Text>().Value = "No trap of this kind left!";
            labels = new Text[4];
            for (int i = 0; i < 4; i++) labels[i] = Obj("Count" + i, screen.Transform).AddComponent<Text>();
            selection = screen.AddComponent<TrapSelection>();
            selection._GUIManager = ui;
            selection._TrapsInventoryText = message;
            selection.counters = labels;
            ui._TrapSelectionScreen = screen;

            var enemy = At("Enemy", new Vector3(30, 0, 30));
            arrow = Obj("Arrow", enemy.Transform);
            enemy.AddComponent<TrapsHandler>().arrow = arrow;

            child = Child(new Vector3(1, 0, 1));
            // With the child at (1, 0, 1) facing +x, a trap laid 2 units ahead belongs at (3, 0,
            // 1).
            child.Transform.Rotation = Quat.Euler(0, 90, 0);   // facing +x
            traps = new GameObject[4];
            // Parked far behind the child, so a trap found in front of it must have been moved
            // there.
            for (int i = 0; i < 4; i++) { traps[i] = At("Trap" + i, new Vector3(-10, 0, -10)); traps[i].SetActive(false); }
            child.AddComponent<TrapsImplementation>().traps = traps;
        });
    }

    void Open()
    {
        // Differs from the scales asserted later (0, 0.1 and 1), so those values must have been
        // set by the screen's own code.
        Time.TimeScale = 0.01f;
        screen.SetActive(true);
        host.StepFrame();
    }

    /// <summary>
    /// A missing key reads as 0 here, so tests that need to tell it from a stored 0 ask
    /// Prefs.HasKey as well.
    /// </summary>
    int Stock(int kind) => Prefs.GetInt(TrapsImplementation.CounterKey(kind), 0);

    [Fact]
    public void The_labels_show_the_stock_when_the_screen_first_opens()
    {
        // The last kind has no key at all and must still show "0".
        Scene(new[] { 3, 0, 12, -1 });
        Open();
        Assert.Equal(new[] { "3", "0", "12", "0" }, labels.Select(l => l.Value), StringComparer.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_last_trap_of_a_kind_is_laid_2_units_ahead_and_the_next_try_says_the_stock_is_empty(int kind)
    {
        var stock = new[] { 0, 0, 0, 0 };
        stock[kind] = 1;
        Scene(stock);
        Open();
        selection.TrapBtnClicked(kind);
        Assert.True(traps[kind].ActiveSelf);
        // Compared within a small tolerance because the direction comes from a rotation and may
        // carry rounding errors.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 1), traps[kind].Transform.Position) < 1e-4f);
        Assert.Equal(0, Stock(kind));
        // Using up the last unit stores a 0; it does not delete the key.
        Assert.True(Prefs.HasKey(TrapsImplementation.CounterKey(kind)));
        Assert.Equal("0", labels[kind].Value);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        Open();
        // Hidden by hand, so that the check at the end can tell whether the refused click laid it
        // again.
        traps[kind].SetActive(false);
        selection.TrapBtnClicked(kind);
        Assert.True(screen.ActiveSelf);
        Assert.True(message.ActiveSelf);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.False(traps[kind].ActiveSelf);
    }

    [Fact]
    public void An_empty_stock_shows_the_message_for_1_s_of_real_time_then_pauses_behind_the_open_screen()
    {
        Scene(new[] { 0, -1, 0, 0 });
        Open();
        selection.TrapBtnClicked(1);
        // The refusal sets the time scale to 0.1, at which one second of game time would take ten
        // real ones. The message going between 0.9 and 1.1 s shows that its timer ignores the
        // scale.
        host.Advance(0.9f);
        Assert.True(message.ActiveSelf);
        host.Advance(0.2f);
        Assert.False(message.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(screen.ActiveSelf);
        Assert.False(Prefs.HasKey(TrapsImplementation.CounterKey(1)));   // nothing stored
        Assert.All(traps, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void Laying_the_noise_trap_twice_moves_the_one_trap_and_takes_two_units()
    {
        Scene(new[] { 3, 0, 0, 0 });
        Open();
        selection.TrapBtnClicked(0);
        // From (5, 0, 5) the same trap object must move on to (7, 0, 5), and the stock goes from 3
        // to 1.
        child.Transform.Position = new Vector3(5, 0, 5);
        Open();
        selection.TrapBtnClicked(0);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 5), traps[0].Transform.Position) < 1e-4f);
        Assert.Equal(1, Stock(0));
        Assert.Equal("1", labels[0].Value);
    }

    [Theory]
    [InlineData(0, 1)]    // a successful laying
    [InlineData(0, 0)]    // an empty stock
    [InlineData(0, 7)]    // no such kind: only the tutorial step
    [InlineData(1, 1)]    // the objective screen already stored 1: the tutorial still closes
    public void The_first_use_of_the_screen_closes_the_trap_tutorial_and_the_arrow(int tutorialKey, int button)
    {
        // Only kind 1 has a unit, so the button picks the path: 1 lays a trap, 0 meets an empty
        // stock and 7 matches no kind.
        Scene(new[] { 0, 1, 0, 0 }, tutorialKey);
        Open();
        selection.TrapBtnClicked(button);
        Assert.Equal(1, Prefs.GetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0));
        Assert.False(trapsTutorial.ActiveSelf);
        Assert.False(selectionTutorial.ActiveSelf);
        Assert.False(arrow.ActiveSelf);
        if (button == 7) Assert.All(traps, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void A_kind_without_its_trap_object_lays_nothing_and_takes_nothing()
    {
        Scene(new[] { 0, 0, 2, 0 });
        // Empties the slot after loading while its stock stays at 2, so the refusal comes from the
        // missing object and not from the count.
        child.GetComponent<TrapsImplementation>()!.traps[2] = null;
        Open();
        selection.TrapBtnClicked(2);
        Assert.Equal(2, Stock(2));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("traps[2]", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_closes_the_screen_resumes_play_and_takes_a_showing_message_down()
    {
        Scene(new[] { 0, 0, 0, 0 });
        Open();
        selection.TrapBtnClicked(2);
        selection.BackBtnClicked();
        Assert.False(screen.ActiveSelf);
        Assert.False(message.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Waits past the message's 1 s. If its timer outlived the screen, it would set the time
        // scale to 0 and freeze the resumed game.
        host.Advance(2f);
        Assert.Equal(1f, Time.TimeScale);
    }

    // A wall ahead: the trap lands on the clear floor short of it, or, with too little room, nothing is laid or
    // taken and the screen says why.
    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(1.7f, 1.4f)]
    [InlineData(0.7f, -1f)]
    public void A_trap_facing_a_wall_lands_short_of_it_or_is_refused_without_taking_a_unit(float wallAt, float landsAt)
    {
        Scene(new[] { 2, 0, 0, 0 });
        // The wall is 0.1 thick, so the extra 0.05 puts its near face exactly wallAt units from
        // the child. With 1.7 the face is at x = 2.7 and the trap lands at 2.4, which is 0.3 short
        // of it; with 5 the full 2 units fit.
        var wall = At("Wall", new Vector3(1 + wallAt + 0.05f, 1, 1));
        wall.Layer = EnvironmentLayer;
        Box(wall, new Vector3(0.1f, 2f, 4f));
        // The wall was added after loading, so its position is handed to physics before the click
        // has to find it.
        Physics.SyncTransforms();
        Open();
        selection.TrapBtnClicked(0);
        // A negative landsAt marks the case with too little room, where the click must be refused.
        if (landsAt > 0)
        {
            Assert.True(traps[0].ActiveSelf);
            Assert.Equal(1 + landsAt, traps[0].Transform.Position.X, 1);
            Assert.Equal(1, Stock(0));
            Assert.False(screen.ActiveSelf);
            return;
        }
        Assert.False(traps[0].ActiveSelf);
        Assert.Equal(2, Stock(0));
        Assert.True(screen.ActiveSelf);
        Assert.True(message.ActiveSelf);
        Assert.Equal(TrapsImplementation.NoRoomMessage, message.GetComponent<Text>()!.Value);
        host.Advance(1.2f);
        Assert.False(message.ActiveSelf);
        Assert.Equal("No trap of this kind left!", message.GetComponent<Text>()!.Value);   // the scene's wording comes back
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Closing_the_screen_without_a_trap_also_takes_the_trap_tutorial_and_the_arrow_down(int tutorialKey)
    {
        Scene(new[] { 1, 0, 0, 0 }, tutorialKey);
        Open();
        // Leaves by the back button without choosing a kind, so the panels and the arrow must go
        // although no trap was laid and the stock is untouched.
        selection.BackBtnClicked();
        Assert.False(trapsTutorial.ActiveSelf);
        Assert.False(selectionTutorial.ActiveSelf);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(1, Stock(0));
    }
}
