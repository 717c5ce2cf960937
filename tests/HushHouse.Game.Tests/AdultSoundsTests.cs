using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The adult of a real level heard as it patrols: footsteps at its feet, placed where it walks.</summary>
public sealed class AdultSoundsTests : PlaythroughFixture
{
    [Fact]
    public void The_patrolling_adult_s_steps_are_heard_from_where_it_walks_and_mute_with_the_effects()
    {
        StartLevel(2);
        var adult = VELevelParameters.instance!._Enemy!;
        var feet = adult.Transform.Find("Feet")!.GetComponent<AudioSource>()!;
        int steps = 0;
        float loudest = 0, quietest = 1;
        for (int f = 0; f < 250; f++)
        {
            Host.StepFrame();
            if (!feet.IsPlaying || feet.Clip?.Name != "Footstep") continue;
            steps++;
            loudest = MathF.Max(loudest, feet.SpatialGain);
            quietest = MathF.Min(quietest, feet.SpatialGain);
        }
        Assert.True(steps > 0, "no footstep while the adult walked for 5 s");
        // as the adult comes and goes the steps grow and fade: not one flat volume
        Assert.True(quietest < 0.6f && loudest - quietest > 0.1f, $"step volumes {quietest}..{loudest}");

        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, 1);
        Host.Advance(1f);
        int before = steps;
        for (int f = 0; f < 150; f++)
        {
            bool wasPlaying = feet.IsPlaying;
            Host.StepFrame();
            if (feet.IsPlaying && !wasPlaying) steps++;
        }
        Assert.Equal(before, steps);
    }
}
