/*
 * Checks scale tweens by stepping a headless host in fixed frames of 0.1 s, so ten frames make one
 * second and each expected scale can be worked out by hand. The tests cover ping-pong and axis
 * limits, game time against real time, and what ends a tween.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.UI;

public sealed class TweenScaleTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ping_pong_on_x_and_y_goes_there_and_back_for_ever_and_leaves_z_alone()
    {
        var go = new GameObject("Line");
        go.Transform.LocalScale = new Vector3(1, 1, 3);
        // The target's z of 9 must have no effect, because the axes are limited to X and Y.
        Tween.Scale(go, new Vector3(1.1f, 1.1f, 9f), 1f).SetAxes(TweenAxes.XY).SetPingPong();
        var xs = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            host.StepFrame();
            xs.Add(go.Transform.LocalScale.X);
            Assert.Equal(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
            Assert.Equal(3f, go.Transform.LocalScale.Z);
        }
        // xs[i] is the scale after i + 1 frames. At xs[12], 1.3 s have passed: 0.3 s into the way
        // back, so 1.1 - 0.3 * 0.1 = 1.07.
        Assert.Equal(1.05f, xs[4], 3);   // 0.5 s: half way out
        Assert.Equal(1.1f, xs[9], 3);    // 1.0 s: at the far end
        Assert.Equal(1.07f, xs[12], 3);  // 1.3 s: coming back
        Assert.Equal(1.0f, xs[19], 3);   // 2.0 s: home
        Assert.Equal(1.05f, xs[24], 3);  // 2.5 s: out again
        Assert.Equal(1.02f, xs[41], 3);  // 4.2 s: fourth leg, back
        Assert.True(Tween.IsTweening(go));
    }

    [Fact]
    public void Game_time_holds_a_tween_while_paused_and_real_time_does_not()
    {
        var scaled = new GameObject("Scaled");
        var real = new GameObject("Real");
        Tween.Scale(scaled, new Vector3(2, 2, 2), 1f);
        Tween.Scale(real, new Vector3(2, 2, 2), 1f).SetUnscaledTime();
        Time.TimeScale = 0f;
        // Five frames are 0.5 s of real time, half of the way from 1 to 2, while game time stands
        // still.
        host.StepFrames(5);
        Assert.Equal(Vector3.One, scaled.Transform.LocalScale);
        Assert.Equal(1.5f, real.Transform.LocalScale.X, 3);
        Time.TimeScale = 1f;
        // Twenty frames last twice as long as the tween, so it must stop exactly on its target and
        // not run past it.
        host.StepFrames(20);
        Assert.Equal(new Vector3(2, 2, 2), scaled.Transform.LocalScale);
        Assert.False(Tween.IsTweening(scaled)); // a single leg ends
    }

    [Fact]
    public void A_tween_lives_on_when_its_starter_is_disabled_and_ends_with_its_object_or_a_cancel()
    {
        var go = new GameObject("Counter");
        var pulse = go.AddComponent<ScaleTween>();
        pulse.To = new Vector3(1.5f, 1.5f, 1.5f);
        host.StepFrames(3);
        pulse.Enabled = false;
        host.StepFrames(2);
        // Five frames in, the pulse is half way from 1 to 1.5, though the component was disabled
        // for the last two. Z stays at 1 although To asks for 1.5.
        Assert.Equal(1.25f, go.Transform.LocalScale.X, 3);
        Assert.Equal(1f, go.Transform.LocalScale.Z);
        pulse.Enabled = true; // does not start a second pulse
        host.StepFrames(5);
        // Ten frames after the start the first pulse is at its far end; one restarted from 1.25
        // would not be there yet.
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);
        Assert.Single(new[] { pulse.Handle }, h => h!.IsActive);

        var other = new GameObject("Other");
        var handle = Tween.Scale(other, Vector3.Zero, 1f).SetRepeat();
        GameObject.Destroy(go);
        // Cancelled before its first frame, so the scale must still be exactly one.
        handle.Cancel();
        host.StepFrames(3);
        Assert.False(Tween.IsTweening(go));
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }
}
