/*
 * Plays simulated input into a controls tutorial and checks which hints show and when the panel
 * closes. The constructor builds the panel for each test, so counters start fresh, with the
 * joystick hints visible and the touch pad hints hidden. Two separate paths are covered: three
 * counted swipes close the whole panel, while holding the joystick swaps one pair of hints for the
 * other.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public sealed class HudControlsTutorialTests : LevelFixture
{
    readonly ControlsTutorialScript tutorial;
    readonly GameObject joyStick, joyArrows, pad, padArrows;
    readonly Text description;

    public HudControlsTutorialTests()
    {
        var panel = new GameObject("ControlsTutorial");
        joyStick = Obj("JoyStick", panel.Transform);
        joyArrows = Obj("JoyStickArrows", panel.Transform);
        pad = Obj("TouchPad", panel.Transform, active: false);
        padArrows = Obj("TouchPadArrows", panel.Transform, active: false);
        description = Obj("Description", panel.Transform).AddComponent<Text>();
        description.Value = "Use The Joystick To Move";
        tutorial = panel.AddComponent<ControlsTutorialScript>();
        tutorial._description = description;
        tutorial._joyStick = joyStick; tutorial._joyStickArrows = joyArrows; tutorial._touchPad = pad; tutorial._touchPadArrows = padArrows;
    }

    /// <summary>A press held for <paramref name="frames"/> frames with "Analog X" moving from 0 to <paramref name="endAxis"/>.</summary>
    void Swipe(int frames, float endAxis)
    {
        host.Input.SetAxis("Analog X", 0f);
        host.Input.SetMouseButton(0, true);
        host.StepFrames(frames);
        // The axis changes together with the release, so the new value is first seen in the frame
        // where the press ends.
        host.Input.SetAxis("Analog X", endAxis);
        host.Input.SetMouseButton(0, false);
        host.StepFrame();
        host.Input.SetAxis("Analog X", 0f);
    }

    /// <summary>
    /// A swipe counts from 5 held frames, in either direction, if the axis has moved; the third one
    /// counted closes the panel.
    /// </summary>
    [Fact]
    public void Three_long_swipes_that_move_the_pad_close_it_even_before_the_joystick_step()
    {
        Swipe(4, 0.5f);       // too short: 4 frames held
        Swipe(6, 0f);         // long, but the axis did not change
        Assert.Equal(0, tutorial.touchPadcounter);
        Swipe(6, 0.3f);
        Swipe(5, -0.2f);
        Assert.Equal(2, tutorial.touchPadcounter);
        Assert.True(tutorial.GameObject.ActiveSelf);
        Swipe(8, 0.9f);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.True(joyStick.ActiveSelf); // the joystick step was never completed
    }

    [Fact]
    public void Holding_the_joystick_for_51_frames_switches_the_hint_to_the_touch_pad()
    {
        host.Input.SetAxis("Vertical", 1f);
        // The axis stays at 1 throughout: 50 frames leave the hint alone, and the single step
        // further down is the 51st that switches it.
        host.StepFrames(50);
        Assert.True(joyStick.ActiveSelf);
        Assert.Equal("Use The Joystick To Move", description.Value);
        host.StepFrame();
        Assert.False(joyStick.ActiveSelf);
        Assert.False(joyArrows.ActiveSelf);
        Assert.True(pad.ActiveSelf);
        Assert.True(padArrows.ActiveSelf);
        Assert.Equal("Now Swap On The Screen For The Movement of Camera", description.Value);
    }
}
