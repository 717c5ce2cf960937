/*
 * Plays real levels through the playthrough fixture and checks the caption box on the HUD.
 * Captions get there either from the adult's own walking while frames are stepped, or from direct
 * calls to SoundCaptions.Say. The results are read back from the list of shown lines and from the
 * box's screen rectangle. A level has to be started before the captions are read, because they
 * belong to its HUD, and the captions preference decides whether lines appear.
 */
using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Captions for the sounds that matter, in a real level: what is heard and from which side of the view.</summary>
public sealed class SoundCaptionsTests : PlaythroughFixture
{
    /// <summary>
    /// Looked up on each use, so it follows whichever HUD is current; before a level has started it
    /// throws instead of returning null.
    /// </summary>
    static SoundCaptions Captions => SoundCaptions.Current ?? throw new InvalidOperationException("no captions on the HUD");

    [Fact]
    public void The_adult_s_steps_are_captioned_with_the_side_they_come_from_and_only_where_captions_are_on()
    {
        StartLevel(2);
        var adult = VELevelParameters.instance!._Enemy!;
        Host.Advance(3f);
        Assert.Empty(Captions.Shown); // off by default

        // Switched on while the level is already running, so the setting has to take effect
        // without a reload.
        Prefs.SetInt(GTConstants.kKEYCAPTIONS, 1);
        string? seen = null;
        string? expected = null;
        // Stops at the first footstep line; 300 frames of 1/50 s allow the adult six seconds to
        // take a step.
        for (int f = 0; f < 300 && seen is null; f++)
        {
            Host.StepFrame();
            seen = Captions.Shown.FirstOrDefault(c => c.StartsWith("Footsteps", StringComparison.Ordinal));
            // Worked out in the same frame the line is first seen, since the adult walks on and
            // may be on another side a few frames later.
            if (seen is not null) expected = SoundCaptions.Side(adult.Transform.Position);
        }
        Assert.True(seen is not null, $"no caption; current {SoundCaptions.Current is not null}, captions {GTConstants.Captions()}, main camera {Camera.Main?.GameObject.Path}, current {Camera.Current?.GameObject.Path}, playing {PlayInput.IsPlaying}");
        // one line for the steps, however many are heard, and it names the side the adult walks on
        Assert.Equal($"Footsteps ({expected})", seen);
        Assert.Single(Captions.Shown, c => c.StartsWith("Footsteps", StringComparison.Ordinal));
        Host.Advance(1f);
        Assert.True(Captions.Shown.Count <= SoundCaptions.MaxLines);
        Assert.True(Find("/Canvas/HUD/MainUI/Captions").ActiveInHierarchy);
        Assert.Empty(Errors);
    }

    [Fact]
    public void At_a_door_the_captions_stand_clear_of_the_door_hint_its_key_and_its_button()
    {
        Prefs.SetInt(GTConstants.kKEYCAPTIONS, 1);
        StartLevel(4);
        var door = Find("/House/Doors/D3");
        Child.Transform.Position = door.Transform.Position + new Vector3(0.6f, 0, 0);
        // Hands the moved position to the physics before the next frame, so the door's controls
        // can react to the child standing there.
        Physics.SyncTransforms();
        Host.StepFrames(3);
        Assert.True(Active("/Canvas/HUD/MainUI/DoorButton"));
        // three lines, the most the box holds
        SoundCaptions.Say("Footsteps", null);
        SoundCaptions.Say("The adult grumbles", null);
        SoundCaptions.Say("Door opens", null);
        Host.StepFrames(2);
        var box = RectTransform.Of(Find("/Canvas/HUD/MainUI/Captions")).ScreenRect;
        foreach (var path in new[] { "/Canvas/HUD/MainUI/DoorText", "/Canvas/HUD/MainUI/DoorText/KeyHint", "/Canvas/HUD/MainUI/DoorButton" })
        {
            // A hidden control has no words to cover. The button was just asserted active, so the
            // loop has something to compare.
            if (!Active(path)) continue;
            var r = RectTransform.Of(Find(path)).ScreenRect;
            // Two rectangles overlap only when their spans cross on both axes; the strict
            // comparisons let edges that merely touch pass.
            Assert.False(box.X < r.XMax && r.X < box.XMax && box.Y < r.YMax && r.Y < box.YMax, $"the captions {box} lie over {path} {r}: its words are hidden");
        }

        // away from the door (back at the level's start) they go back to the foot of the view
        Child.Transform.Position = VELevelParameters.instance!._playerPos!.Position;
        Physics.SyncTransforms();
        Host.StepFrames(3);
        Assert.False(Active("/Canvas/HUD/MainUI/DoorButton"));
        Host.StepFrames(2);
        // Screen Y grows downwards, so a larger value means the box has dropped.
        Assert.True(RectTransform.Of(Find("/Canvas/HUD/MainUI/Captions")).ScreenRect.Y > box.Y, "the captions stayed up after the door controls went");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_side_is_taken_from_where_the_view_faces()
    {
        StartLevel(2);
        var cam = Camera.Main!.Transform;
        // Builds a point from metres ahead and to the right of the camera, at its height. Up
        // crossed with forward gives right: facing +Z, that is +X.
        Vector3 at(float forward, float right) => cam.Position + Flat(cam.Forward) * forward + Flat(Vector3.Cross(Vector3.UnitY, cam.Forward)) * right;
        Assert.Equal("ahead", SoundCaptions.Side(at(3, 0.5f)));
        Assert.Equal("behind", SoundCaptions.Side(at(-3, -0.5f)));
        Assert.Equal("right", SoundCaptions.Side(at(0.5f, 3)));
        Assert.Equal("left", SoundCaptions.Side(at(0.5f, -3)));
        // A sound at the camera itself has no direction, so no side is named.
        Assert.Null(SoundCaptions.Side(cam.Position));
    }

    [Fact]
    public void Saying_a_caption_allocates_nothing_and_names_its_side()
    {
        Prefs.SetInt(GTConstants.kKEYCAPTIONS, 1);
        StartLevel(2);
        var cam = Camera.Main!.Transform;
        Vector3 at(float forward, float right) => cam.Position + Flat(cam.Forward) * forward + Flat(Vector3.Cross(Vector3.UnitY, cam.Forward)) * right;
        var places = new (Vector3? At, string Words)[]
        {
            (null, ""), (at(3, 0.5f), " (ahead)"), (at(-3, -0.5f), " (behind)"), (at(0.5f, -3), " (left)"), (at(0.5f, 3), " (right)"),
        };
        string[] sounds = { SoundCaptions.Footsteps, SoundCaptions.Grumbles, SoundCaptions.DoorOpens, SoundCaptions.AdultSees, SoundCaptions.AdultChases,
            SoundCaptions.NoiseTrap, SoundCaptions.FoodTrap, SoundCaptions.RingTrap, SoundCaptions.SpellTrap };
        foreach (var sound in sounds)
        {
            foreach (var (place, words) in places)
            {
                // new lines pushing the oldest out, and the same line renewed
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The first call adds the line and the second finds it already there. The counter
                // covers this thread only, and nothing but the two calls runs between its
                // readings.
                SoundCaptions.Say(sound, place);
                SoundCaptions.Say(sound, place);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.Equal(sound + words, Captions.Shown[^1]);
                Assert.Single(Captions.Shown, c => c == sound + words);
            }
        }
        // Nine sounds at five places were said without a frame stepped, far more than the box
        // holds, so it ends exactly full.
        Assert.Equal(SoundCaptions.MaxLines, Captions.Shown.Count);
    }

    /// <summary>
    /// Drops the height before normalising, so a tilted view still gives full-length ground
    /// directions; a vector pointing straight up or down would have no length left to normalise.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
}
