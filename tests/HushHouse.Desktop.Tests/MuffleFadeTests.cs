/*
 * Steps a MuffleFade by hand, with no sound playing, and checks how the muffled copy's share
 * (Behind) moves against the clear one's. Target sets only where the glide is going; Step moves it
 * by the time passed and returns false once there is nothing left to move.
 */
using HushHouse.Desktop.Audio;

namespace HushHouse.Desktop.Tests;

public class MuffleFadeTests
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_sound_starts_settled_on_its_side_of_the_wall(bool muffled, float behind)
    {
        var fade = new MuffleFade(muffled);
        Assert.Equal(behind, fade.Behind);
        Assert.False(fade.Step(0.1f));
    }

    [Fact]
    public void A_door_shut_on_a_sounding_step_glides_to_the_muffled_copy_and_back_without_a_jump()
    {
        var fade = new MuffleFade(false);
        fade.Target(true);
        float last = 0;
        int frames = 0;
        while (!fade.Settled && frames < 100)
        {
            Assert.True(fade.Step(1f / 60f));
            // the two copies play the same samples: their shares always make the whole sound
            Assert.Equal(1f, fade.Behind + fade.Clear, 5);
            // Behind may not fall on the way up, and one frame may add no more than 1/60 s divided
            // by Seconds.
            Assert.InRange(fade.Behind - last, 0f, 1f / 60f / MuffleFade.Seconds + 1e-5f);
            last = fade.Behind;
            frames++;
        }
        Assert.Equal(1f, fade.Behind);
        Assert.InRange(frames, 8, 10);

        // opened again half-way back: it turns round from where it is
        fade.Target(false);
        fade.Step(MuffleFade.Seconds / 2);
        Assert.Equal(0.5f, fade.Behind, 4);
        fade.Target(true);
        fade.Step(MuffleFade.Seconds / 4);
        Assert.Equal(0.75f, fade.Behind, 4);
        // Far longer than the glide, so the share has to stop at 1.
        fade.Step(10f);
        Assert.Equal(1f, fade.Behind);
    }
}
