/*
 * Plays sources against a silent backend and compares the source's playing flag and clock with the
 * state of the backend's voice. The host moves time on in frames of 0.02 s, so no real waiting or
 * sound device is involved. The backend and the listener settings are static and shared between
 * tests, so the constructor sets them up and Dispose puts them back.
 */
namespace HushHouse.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly SilentAudioBackend backend = new();

    public AudioSourceTests()
    {
        AudioSystem.Backend = backend;
        AudioListener.ResetSettings();
    }

    public void Dispose()
    {
        AudioListener.ResetSettings();
        host.Dispose();
        // The backend is swapped last, so whatever the host does to sources while shutting down
        // still reaches this test's own backend.
        AudioSystem.Backend = new SilentAudioBackend();
    }

    /// <summary>
    /// At 1000 samples a second the count follows directly from the length: 0.5 s is 500 samples.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "tone") => new(name, 1000, Enumerable.Repeat((short)1000, (int)(seconds * 1000)).ToArray());

    AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale()
    {
        var source = Source(Clip(0.5f));
        // A scale of zero freezes game time, so the clock can only reach 0.4 s if the source
        // counts real time.
        Time.TimeScale = 0;
        source.Play();
        host.Advance(0.4f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 2);
        host.Advance(0.2f);
        Assert.False(source.IsPlaying);
        Assert.False(backend.GetVoice(1)!.Playing);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time_until_stopped()
    {
        var source = Source(Clip(0.5f), loop: true);
        source.Play();
        host.Advance(1.3f);
        Assert.True(source.IsPlaying);
        // 1.3 s less two full passes of 0.5 s leaves 0.3 s.
        Assert.Equal(0.3f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
        host.Advance(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_global_pause_and_a_source_pause_hold_the_clock_and_the_playing_flag()
    {
        var source = Source(Clip(0.5f));
        source.Play();
        host.Advance(0.3f);
        AudioListener.Pause = true;
        Assert.True(backend.Paused);
        // Two seconds is four times the clip's length, so a clock that kept running would have
        // ended the sound.
        host.Advance(2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 2);
        AudioListener.Pause = false;

        source.Pause();
        host.Advance(2f);
        Assert.True(source.IsPlaying);
        source.UnPause();
        // The clock resumes from 0.3 s: this brings it to 0.4 s, still inside the clip, and the
        // next advance takes it past 0.5 s.
        host.Advance(0.1f);
        Assert.True(source.IsPlaying);
        host.Advance(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_leaves_the_playing_sound_alone_and_play_restarts_with_the_new_one()
    {
        var click = Clip(0.2f, "click");
        var door = Clip(1f, "door");
        var source = Source(click);
        source.Play();
        host.Advance(0.1f);
        source.Clip = door;
        Assert.True(source.IsPlaying);
        // 0.24 s is beyond the click's 0.2 s but well inside the door's 1 s, which shows whose
        // length counts.
        host.Advance(0.14f);
        Assert.False(source.IsPlaying);   // the click ended at its own length

        source.Play();
        // The second Play loads the new clip into the same voice instead of taking another.
        Assert.Same(door, backend.GetVoice(1)!.Clip);
        host.Advance(0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        var go = new GameObject("music");
        // The object is switched off first so that the clip is in place before the source is
        // enabled for the first time.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_silences_the_voice_but_the_clock_runs_and_no_clip_plays_nothing()
    {
        var source = Source(Clip(0.5f));
        source.Volume = 0.6f;
        source.Mute = true;
        source.Play();
        Assert.Equal(0f, backend.GetVoice(1)!.Volume);
        host.Advance(0.6f);
        Assert.False(source.IsPlaying);
        // Unmuting reaches the voice straight away, even though the clip has already ended and
        // Play is not called again.
        source.Mute = false;
        Assert.Equal(0.6f, backend.GetVoice(1)!.Volume);

        var empty = Source(null);
        empty.Play();
        Assert.False(empty.IsPlaying);
    }
}
