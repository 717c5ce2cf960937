using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class TrapEffectTests : EnemyFixture
{
    const float NormalSpeed = 3.5f;
    /// <summary>
    /// Scene assigns these, not a constructor, so they are null until it has run.
    /// </summary>
    GameObject enemy = null!, child = null!, barrier = null!, ring = null!;
    GameObject[] traps = null!;
    NavMeshAgent agent = null!;
    Animator anim = null!;
    TrapsImplementation placer = null!;
    /// <summary>
    /// Raised by the onPlayerDeath handler that Scene adds. xUnit makes a new instance for each
    /// test case, so it starts at 0.
    /// </summary>
    int catches;

    void Scene(bool withSound = false, float normalSpeed = NormalSpeed)
    {
        Load(() =>
        {
            if (withSound) SoundManager();
            enemy = At("Enemy", Vector3.Zero, tag: "Enemy");
            agent = enemy.AddComponent<NavMeshAgent>();
            agent.Speed = normalSpeed;
            anim = Animated(enemy, "walk", "stundbynoise", "slip", "pick", "idle", "injuredwalk");
            var body = enemy.AddComponent<CapsuleCollider>();
            body.IsTrigger = true;
            // A centre at 0.9 with height 1.8 makes the capsule reach from the floor to 1.8, so a
            // trap box lying at floor level overlaps it.
            body.Center = new Vector3(0, 0.9f, 0);
            body.Radius = 0.4f;
            body.Height = 1.8f;
            barrier = Obj("Barrier", null, active: false);
            ring = Obj("RingInHand", enemy.Transform, active: false);
            var handler = enemy.AddComponent<TrapsHandler>();
            handler.barrier = barrier;
            handler.ringInHand = ring;
            handler.legInjuryTrap = Obj("LegTrap", enemy.Transform, active: false);
            var sight = enemy.AddComponent<LineOfSight>();
            sight.myLayer = 0;

            child = Child(new Vector3(0, 0, -2));
            sight._Player = child;
            sight.eyeSightObject = enemy;
            placer = child.AddComponent<TrapsImplementation>();
            // The position in this array is the trap kind: it indexes the traps and the counter
            // keys, and is the argument of Spring. Reordering the tags would make Spring(1) lay
            // something other than the food trap.
            var tags = new[] { "Trap", "FoodTrap", "InjuryTrap", "SpellTrap" };
            traps = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                // Parked at x = 10, 13, 16 and 19, away from the enemy, and hidden, so that none
                // touches it before being laid.
                traps[i] = At("Trap_" + tags[i], new Vector3(10 + 3 * i, 0, 10), tag: tags[i]);
                Box(traps[i], new Vector3(0.6f, 0.3f, 0.6f), trigger: true);
                traps[i].SetActive(false);
            }
            placer.traps = traps;
        });
        LineOfSight.onPlayerDeath += () => catches++;
        for (int i = 0; i < 4; i++) Prefs.SetInt(TrapsImplementation.CounterKey(i), 5);
    }

    /// <summary>Lays a trap under the enemy (the child stands 2 units behind it, facing it).</summary>
    void Spring(int kind)
    {
        // Goes straight to the placer, without the selection screen. The child at z = -2 lays 2
        // units ahead, at the origin where the enemy stands. The three frames leave time for the
        // contact and the start of the reaction, which tests assert right after this call.
        placer.TrapsInvoking(kind);
        host.StepFrames(3);
    }

    [Theory]
    [InlineData(0, "stundbynoise", 5f)]
    [InlineData(1, "slip", 5f)]
    public void Noise_and_food_hold_the_enemy_5_s_then_it_walks_on_at_its_speed_and_the_trap_goes(int kind, string reaction, float hold)
    {
        Scene();
        Assert.Equal(NormalSpeed, enemy.GetComponent<TrapsHandler>()!.currentSpeed);
        Spring(kind);
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(reaction, State(anim));
        // Stops at 4.8 s, with the hold still on; the later 0.3 s brings it to 5.1 s, just past
        // the end. The margins keep the test from depending on the exact frame.
        host.Advance(hold - 0.2f);
        Assert.Equal(0f, agent.Speed);
        Assert.True(traps[kind].ActiveSelf);   // hidden at the end, not at contact
        host.Advance(0.3f);
        Assert.Equal(NormalSpeed, agent.Speed);
        Assert.Equal("walk", State(anim));
        Assert.False(traps[kind].ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, "slip")]
    [InlineData(1, 0, "stundbynoise")]
    public void A_second_trap_sprung_while_he_is_held_holds_him_its_full_time(int first, int second, string reaction)
    {
        Scene();
        Spring(first);
        host.Advance(3f);
        Spring(second);
        Assert.Equal(reaction, State(anim));
        // the first trap's time runs out: it is put away, but the second still holds him
        host.Advance(2.5f);
        Assert.False(traps[first].ActiveSelf);
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(reaction, State(anim));
        host.Advance(2.7f);
        Assert.Equal(NormalSpeed, agent.Speed);
        Assert.Equal("walk", State(anim));
        Assert.False(traps[second].ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_noise_trap_asks_for_the_noise_once_and_works_the_same_without_a_sound_manager(bool withSound)
    {
        Scene(withSound);
        Spring(0);
        if (withSound) Assert.Equal("noise", LastEffect(GTSoundManager.instance_!));
        host.Advance(5.2f);
        Assert.Equal(NormalSpeed, agent.Speed);
        Assert.False(traps[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_trap_sprung_and_its_whole_effect_allocate_nothing(int kind)
    {
        Scene();
        // the first one makes what any first showing makes (the animator's state, the trap's look)
        Spring(kind);
        host.Advance(6f);
        placer.TrapsInvoking(kind);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(3);
        long sprung = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0f, agent.Speed);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Advance(6f);
        Assert.Equal((0L, 0L), (sprung, GC.GetAllocatedBytesForCurrentThread() - before));
        Assert.True(agent.Speed > 0f, "the adult stayed held");
    }

    [Fact]
    public void The_ring_slows_an_adult_whose_walk_is_no_faster_than_the_limp()
    {
        Scene(normalSpeed: 2f);
        Spring(2);
        host.Advance(5.3f);
        // With a walk of 2, a limp of 2 would slow nothing, so a share of the walk is expected
        // instead, compared to three decimals.
        Assert.Equal(2f * TrapsHandler.InjuredShare, agent.Speed, 3);
        Assert.True(ring.ActiveSelf);
        Assert.Equal("walk", State(anim));
    }

    [Fact]
    public void The_ring_is_picked_up_after_2_s_and_from_5_s_the_enemy_walks_at_2_until_food_restores_its_speed()
    {
        Scene();
        Spring(2);
        Assert.Equal(0f, agent.Speed);
        Assert.Equal("pick", State(anim));
        // The checkpoints that follow lie at 1.8 s (ring still on the floor), 2.1 s (in the hand),
        // 4.8 s (enemy still held) and 5.1 s (limping).
        host.Advance(1.8f);
        Assert.True(traps[2].ActiveSelf);
        Assert.False(ring.ActiveSelf);
        host.Advance(0.3f);
        Assert.False(traps[2].ActiveSelf);
        Assert.True(ring.ActiveSelf);
        host.Advance(2.7f);
        Assert.Equal(0f, agent.Speed);
        host.Advance(0.3f);
        Assert.Equal(2f, agent.Speed);
        Assert.Equal("walk", State(anim));
        host.Advance(10f);
        Assert.Equal(2f, agent.Speed);

        Spring(1);
        host.Advance(5.2f);
        Assert.Equal(NormalSpeed, agent.Speed);
        Assert.True(ring.ActiveSelf);          // nothing hides the ring again
    }

    [Fact]
    public void The_spell_holds_the_enemy_on_the_trap_2_s_then_removes_it_and_it_catches_no_more()
    {
        Scene();
        // Off the trap's centre but within reach of its box, so the equality below shows that the
        // effect moves the enemy onto the trap.
        enemy.Transform.Position = new Vector3(0, 0, 0.3f);
        Spring(3);
        Assert.Equal(traps[3].Transform.Position, enemy.Transform.Position);
        Assert.True(barrier.ActiveSelf);
        Assert.Equal("idle", State(anim));
        Assert.Equal(0f, agent.Speed);
        host.Advance(1.8f);
        Assert.True(enemy.ActiveSelf);
        host.Advance(0.3f);
        Assert.False(enemy.ActiveSelf);
        Assert.False(traps[3].ActiveSelf);
        Assert.True(barrier.ActiveSelf);

        // Puts the child where the enemy was removed; an enemy still active would catch it at this
        // distance.
        child.Transform.Position = enemy.Transform.Position;
        host.Advance(0.2f);
        Assert.Equal(0, catches);
    }

    [Fact]
    public void A_trap_effect_does_not_prevent_the_catch_and_other_tags_are_ignored()
    {
        Scene();
        Spring(0);
        child.Transform.Position = new Vector3(0.1f, 0, 0);
        host.Advance(0.1f);
        Assert.Equal(1, catches);
        Assert.Equal(0f, agent.Speed);        // the child's "Player" tag springs nothing

        var stray = At("Stray", new Vector3(0, 0, 0.2f), tag: "Door");
        Box(stray, new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        // Moves the stray inside the enemy's capsule. The wait then runs past the noise trap's 5
        // s, so a normal walk shows that the contact neither started nor prolonged a hold.
        stray.Transform.Position = new Vector3(0, 0, 0.1f);
        host.Advance(5.2f);
        Assert.Equal(NormalSpeed, agent.Speed);
        Assert.Equal("walk", State(anim));
    }

    [Fact]
    public void InjuryTrapWork_hides_the_ring_trap_shows_the_leg_trap_and_limps_at_2()
    {
        Scene();
        // Shown by hand because the method is called directly and no trap is laid; otherwise the
        // check that it gets hidden would prove nothing.
        traps[2].SetActive(true);
        enemy.GetComponent<TrapsHandler>()!.InjuryTrapWork();
        Assert.False(traps[2].ActiveSelf);
        Assert.True(enemy.GetComponent<TrapsHandler>()!.legInjuryTrap!.ActiveSelf);
        host.StepFrame();
        Assert.Equal("injuredwalk", State(anim));
        Assert.Equal(2f, agent.Speed);
    }

    // A cut scene hides the adult while a trap holds it: its routine stops with it, and the effect ends as it would
    // have ended, so the adult walks again when the cut scene gives it back (the spell circle's adult stays gone).
    [Theory]
    [InlineData(0, NormalSpeed)]
    [InlineData(1, NormalSpeed)]
    [InlineData(2, TrapsHandler.InjuredSpeed)]
    [InlineData(3, -1f)]
    public void A_trap_effect_cut_short_by_a_cut_scene_ends_cleanly_and_the_adult_walks_again(int kind, float speedAfter)
    {
        Scene();
        Spring(kind);
        Assert.Equal(0f, agent.Speed);
        // One second is within all the holds and before the ring's pick-up at 2 s, so for kind 2
        // the hidden trap and the shown ring come from ending the effect early. The 6 s spent
        // inactive outlast the longest hold.
        host.Advance(1f);
        enemy.SetActive(false);
        host.Advance(6f);
        enemy.SetActive(true);
        host.StepFrames(2);
        // A negative speedAfter marks the spell, whose adult must be inactive again although it
        // was just switched on.
        if (speedAfter < 0)
        {
            Assert.False(enemy.ActiveSelf);
            Assert.False(traps[3].ActiveSelf);
            return;
        }
        Assert.Equal(speedAfter, agent.Speed);
        Assert.Equal("walk", State(anim));
        Assert.False(traps[kind].ActiveSelf);
        Assert.Equal(kind == 2, ring.ActiveSelf);
    }
}
