/*
 * Checks which of two hints a child gets, decided by whatever comes into view first. Scene builds
 * the child with a sight component and a look camera, an adult 20 units ahead and a vent behind
 * the camera's back, so neither hint is due at the start. Each test then moves the child or turns
 * the camera, steps frames, and reads the arrows, the panel, the time scale and the stored key.
 * That key goes from 0 to 1 with the first hint and blocks the other one afterwards.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The two first-sight hints (the trap tutorial at the enemy, the arrows at an air vent) share one key.</summary>
public sealed class SightHintTests : EnemyFixture
{
    GameObject enemy = null!, child = null!, cam = null!, arrowOverEnemy = null!, tutorialPanel = null!;
    GameObject[] ventArrows = null!;

    /// <summary>
    /// With enemyFromLevel the sight component gets no enemy of its own and must find it through
    /// the level parameters. Load also runs two frames, so the components have already looked
    /// around once before a test changes anything.
    /// </summary>
    void Scene(bool enemyFromLevel = false)
    {
        Load(() =>
        {
            var ui = At("Canvas", Vector3.Zero).AddComponent<GTGamePlayUIManager>();
            // Panel and arrows start inactive, so finding them active later proves that a hint
            // switched them on.
            tutorialPanel = Obj("TrapsTutorial", ui.Transform, active: false);
            ui._TrapsTutorialPanel = tutorialPanel;

            enemy = At("Enemy", new Vector3(0, 0, 20), tag: "Enemy");
            enemy.Layer = EnemyLayer;
            var body = enemy.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0, 0.9f, 0);
            body.Height = 1.8f;
            body.Radius = 0.4f;
            arrowOverEnemy = Obj("Arrow", enemy.Transform, active: false);
            enemy.AddComponent<TrapsHandler>().arrow = arrowOverEnemy;

            child = Child(Vector3.Zero);
            var sight = child.AddComponent<PlayerSight>();
            sight._GUIManager = ui;
            if (enemyFromLevel) At("Level", Vector3.Zero).AddComponent<VELevelParameters>()._Enemy = enemy;
            else sight._Enemy = enemy;
            sight.eyeSightObject = At("ChildEye", new Vector3(0, 0.8f, 0), child.Transform);
            sight.myLayer = 1 << EnemyLayer;

            var vent = At("Vent", new Vector3(-8, 1.5f, 0), tag: "AirVent");
            vent.Layer = AirVentLayer;
            Box(vent, new Vector3(0.2f, 1, 1));
            cam = At("LookCamera", new Vector3(0, 1.5f, 0), child.Transform);
            cam.Transform.Rotation = Quat.Euler(0, 90, 0); // looking along +x, away from the vent
            var camSight = cam.AddComponent<CameraSight>();
            camSight.ventLayer = 1 << AirVentLayer;
            ventArrows = new[] { Obj("VentArrowA", null, active: false), Obj("VentArrowB", null, active: false) };
            camSight.arrows = ventArrows;
        });
    }

    /// <summary>
    /// The vent stands at x = -8 at the camera's own height, so from the child's starting place
    /// this turn puts it straight ahead.
    /// </summary>
    void LookAtVent() => cam.Transform.Rotation = Quat.Euler(0, -90, 0);
    void WalkUpToEnemy() => child.Transform.Position = new Vector3(0, 0, 14);
    int Key => Prefs.GetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 0);

    [Fact]
    public void Seeing_the_enemy_under_8_units_first_pauses_and_opens_the_trap_tutorial_and_the_vent_arrows_never_show()
    {
        Scene();
        host.StepFrames(3);
        Assert.Equal(1f, Time.TimeScale);      // 20 units: too far

        WalkUpToEnemy();                       // 6 units
        host.StepFrame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, Key);
        Assert.True(arrowOverEnemy.ActiveSelf);
        Assert.True(tutorialPanel.ActiveSelf);

        // The tutorial left the time scale at 0. Setting it back to 1 lets game time run again and
        // makes a second pause visible in the last assertion.
        Time.TimeScale = 1f;
        LookAtVent();
        host.Advance(1f);
        Assert.All(ventArrows, a => Assert.False(a.ActiveSelf));
        Assert.Equal(1f, Time.TimeScale);      // the tutorial does not pause again
    }

    [Fact]
    public void An_air_vent_seen_first_shows_the_arrows_for_5_s_and_the_trap_tutorial_never_opens()
    {
        Scene();
        LookAtVent();
        host.StepFrame();
        Assert.Equal(1, Key);
        Assert.All(ventArrows, a => Assert.True(a.ActiveSelf));

        WalkUpToEnemy();
        // One frame plus 4.8 s is still short of 5 s; the further 0.4 s below brings it to about
        // 5.2 s. The walk has also taken the camera away from the vent, so the arrows stay on by
        // time and not by sight.
        host.Advance(4.8f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(tutorialPanel.ActiveSelf);
        Assert.False(arrowOverEnemy.ActiveSelf);
        Assert.All(ventArrows, a => Assert.True(a.ActiveSelf));
        host.Advance(0.4f);
        Assert.All(ventArrows, a => Assert.False(a.ActiveSelf));
    }

    [Fact]
    public void Without_its_own_enemy_the_child_looks_for_the_running_level_s_adult()
    {
        Scene(enemyFromLevel: true);
        WalkUpToEnemy();
        host.StepFrame();
        Assert.True(tutorialPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(8f, false)]   // exactly 8: not yet
    [InlineData(7.9f, true)]
    public void The_trap_tutorial_needs_the_enemy_strictly_under_8_units(float d, bool opens)
    {
        Scene();
        // The enemy stands at z = 20, so d = 8 puts the child at z = 12 and d = 7.9 at z = 12.1.
        child.Transform.Position = new Vector3(0, 0, 20 - d);
        host.StepFrame();
        Assert.Equal(opens, tutorialPanel.ActiveSelf);
        Assert.Equal(opens ? 1 : 0, Key);
    }
}
