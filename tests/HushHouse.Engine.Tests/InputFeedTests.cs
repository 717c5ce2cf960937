/*
 * Checks how input reaches game code through the static Input class, whether it comes from an
 * attached InputFeed or from the host's own device calls. Presses and taps are queued first,
 * StepFrame then carries them into a frame, and the assertions read the state of that frame.
 */
namespace HushHouse.Engine.Tests;

public class InputFeedTests
{
    [Fact]
    public void A_feed_presses_taps_and_steers_like_a_device_and_a_tap_counts_once()
    {
        using var host = new HeadlessHost();
        var feed = new InputFeed();
        host.Input.AddFeed(feed);
        var downs = new List<int>();
        int frame = 0;
        // Counts frames from 1 and notes those where the button went down, so a tap reported twice
        // would show up as an extra entry.
        void Step() { host.StepFrame(); frame++; if (Input.GetButtonDown("Use")) downs.Add(frame); }

        feed.Tap("Use");
        Step();
        Assert.True(Input.GetButton("Use"));
        Step();
        Assert.False(Input.GetButton("Use"));
        Assert.True(Input.GetButtonUp("Use"));
        Assert.Equal(new[] { 1 }, downs);

        feed.Press("Crawl");
        feed.SetAxis("Vertical", 1f);
        host.Input.SetAxis("Vertical", -1f); // the feed is read before the devices
        Step(); Step();
        Assert.True(Input.GetButton("Crawl"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        feed.SetAxis("Vertical", 0f);
        // With the feed's axis back at zero the device's -1 shows through at once, without another
        // step.
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        feed.Release("Crawl");
        host.Input.RemoveFeed(feed);
        // The feed is detached by now, so this tap must not arrive.
        feed.Tap("Use");
        Step();
        Assert.False(Input.GetButton("Crawl"));
        Assert.False(Input.GetButton("Use"));
    }

    [Fact]
    public void A_press_already_released_when_the_backend_looked_still_reaches_the_frame_once()
    {
        using var host = new HeadlessHost();
        host.Input.TapMouseButton(0);
        host.Input.TapKey(KeyCode.E);
        host.Input.TapButton("Jump");
        host.StepFrame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.E));
        Assert.True(Input.GetButtonDown("Jump"));
        host.StepFrame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(KeyCode.E));
        Assert.True(Input.GetButtonUp("Jump"));
        host.StepFrame();
        Assert.False(Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
    }
}
