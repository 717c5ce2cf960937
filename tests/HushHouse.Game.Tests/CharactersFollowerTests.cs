/*
 * Checks how Following switches a character between standing and walking by its distance to the
 * target. Scene builds a floor, the follower with its agent and animator, and the target; each
 * test then moves or holds the target and reads the agent and the animation state.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class CharactersFollowerTests : EnemyFixture
{
    GameObject target = null!;
    Following follower = null!;
    NavMeshAgent agent = null!;
    Animator anim = null!;

    /// <summary>
    /// Following is added last, once the agent, the animator and the target it works with exist.
    /// </summary>
    void Scene(Vector3 targetAt)
    {
        Load(() =>
        {
            Floor();
            var go = At("Mother", Vector3.Zero);
            agent = go.AddComponent<NavMeshAgent>();
            anim = Animated(go, "stand", "walk_fwd");
            target = At("Baby", targetAt);
            follower = go.AddComponent<Following>();
            follower.target = target;
            follower._FirstAnimation = "stand";
            follower._SecondAnimation = "walk_fwd";
        });
    }

    [Theory]
    [InlineData(2f, 0f, true)]        // exactly 2: standing
    [InlineData(1.5f, 0f, true)]
    [InlineData(2.1f, 0f, false)]
    [InlineData(1.5f, 1.5f, false)]   // 1.5 across and 1.5 up is 2.12 away
    public void Within_2_units_the_follower_stands_with_its_agent_off(float across, float up, bool stands)
    {
        Scene(new Vector3(across, up, 0));
        target.Transform.Position = new Vector3(across, up, 0);   // the stand-in is not on the mesh: hold it there
        Assert.Equal(!stands, agent.Enabled);
        Assert.Equal(stands ? "stand" : "walk_fwd", State(anim));
    }

    [Fact]
    public void A_target_that_moves_off_turns_the_agent_on_that_frame_and_sends_it_the_next()
    {
        Scene(new Vector3(1.5f, 0, 0));
        Assert.False(agent.Enabled);
        target.Transform.Position = new Vector3(6f, 0, 0);
        // The first frame only enables the agent and changes the animation; the path follows one
        // frame later, so the two steps are asserted separately.
        host.StepFrame();
        Assert.True(agent.Enabled);
        Assert.False(agent.HasPath);
        Assert.Equal("walk_fwd", State(anim));
        host.StepFrame();
        Assert.True(agent.HasPath);
        // The agent switching itself off marks the arrival, which must come within 2 units of the
        // target.
        Assert.True(host.AdvanceUntil(() => !agent.Enabled, 5f));
        Assert.True(follower.distance <= 2f);
        Assert.Equal("stand", State(anim));
    }
}
