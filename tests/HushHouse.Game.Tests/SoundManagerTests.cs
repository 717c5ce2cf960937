/*
 * Checks the sound manager's two channels, effects and music, along with their separate mute keys
 * and its life as a single instance across scenes. NewManager builds a manager with short,
 * distinctly named clips, and Ready steps the frame that lets it register itself and find its
 * effects source. Tests then call PlayMusic and read the clip, loop flag and playing state of each
 * source. Playback only moves on when the host steps frames, so lengths are measured in host time.
 */
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.GTSoundManager;

namespace HushHouse.Game.Tests;

public sealed class SoundManagerTests : LevelFixture
{
    public SoundManagerTests() => AudioSystem.Backend = new SilentAudioBackend();

    /// <summary>
    /// Silent samples at 1000 per second, so 0.2 s becomes 200 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 1f) => new(name, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// The effects source sits on the manager's own object and the music source on a child. Only
    /// the music source is assigned here; the manager finds the other itself, which Ready verifies.
    /// </summary>
    static GTSoundManager NewManager(string name = "SoundManager")
    {
        var go = new GameObject(name);
        var effects = go.AddComponent<AudioSource>();
        // Off on both sources, so a source that is playing was started by the manager.
        effects.PlayOnAwake = false;
        var music = new GameObject("Music");
        music.Transform.SetParent(go.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.PlayOnAwake = false;
        var m = go.AddComponent<GTSoundManager>();
        m._audioSource = musicSource;
        // The clip names identify what was chosen. The click (0.2 s) and the door (0.5 s) differ
        // in length so that a test can tell which one is actually sounding.
        m.MMMusic = Clip("menu", 5); m.GPMusic = Clip("play", 5); m.BTNClickSFX = Clip("click", 0.2f); m.GameOverSFX = Clip("over");
        m.GameCmpltSFX = Clip("complete"); m.GrannyScreamSFX = Clip("granny"); m.GirlScreamSFX = Clip("girl"); m.SpraySFX = Clip("spray");
        m.GrandpaFallingSFX = Clip("fall"); m.RunningSFX = Clip("run"); m.ShiveringSFX = Clip("shiver"); m.OhMyGodSFX = Clip("omg");
        m.CutSceneMusicSFX = Clip("cut"); m.EnemySoundSFX = Clip("enemy"); m.DoorSoundSFX = Clip("door", 0.5f); m.NoiseSoundSFX = Clip("noise");
        return m;
    }

    GTSoundManager Ready()
    {
        var m = NewManager();
        host.StepFrame();
        Assert.Same(m, instance_);
        Assert.Same(m.GetComponent<AudioSource>(), m.audioSource_Sounds);
        return m;
    }

    [Theory]
    [InlineData(SoundName.BTNClickSFX, "click", false)]
    [InlineData(SoundName.GameOverSFX, "over", false)]
    [InlineData(SoundName.GameCmpltSFX, "complete", false)]
    [InlineData(SoundName.SpraySFX, "spray", false)]
    [InlineData(SoundName.OhMyGodSFX, "omg", false)]
    [InlineData(SoundName.CutSceneMusicSFX, "cut", true)]
    [InlineData(SoundName.NoiseSoundSFX, "noise", false)]
    [InlineData(SoundName.DoorSoundSFX, "door", false)]
    public void Every_effect_plays_its_clip_on_the_effects_source(SoundName name, string clip, bool loops)
    {
        var m = Ready();
        // Set to the opposite of the expected value, so the assertion passes only if PlayMusic
        // writes the flag itself.
        m.audioSource_Sounds!.Loop = !loops;
        m.PlayMusic(name);
        Assert.Equal(clip, m.audioSource_Sounds.Clip!.Name);
        Assert.Equal(loops, m.audioSource_Sounds.Loop);
        Assert.True(m.audioSource_Sounds.IsPlaying);
        Assert.False(m._audioSource!.IsPlaying);
    }

    [Fact]
    public void Muted_effects_change_the_clip_but_play_nothing_and_unmuting_does_not_replay()
    {
        var m = Ready();
        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, 1);
        m.PlayMusic(SoundName.BTNClickSFX);
        Assert.Equal("click", m.audioSource_Sounds!.Clip!.Name);
        Assert.False(m.audioSource_Sounds.IsPlaying);
        Prefs.SetInt(GTConstants.kKEYISSOUNDMUTE, 0);
        // A frame after unmuting gives the manager the chance to replay the muted click, which it
        // must not do.
        host.StepFrame();
        Assert.False(m.audioSource_Sounds.IsPlaying);
        m.PlayMusic(SoundName.DoorSoundSFX);
        Assert.True(m.audioSource_Sounds.IsPlaying);
    }

    [Fact]
    public void A_quiet_effect_waits_for_silence_but_a_click_cuts_it_off()
    {
        var m = Ready();
        var fx = m.audioSource_Sounds!;
        m.PlayMusic(SoundName.BTNClickSFX);
        // Asked for while the click still sounds, the door replaces the source's clip but does not
        // start.
        m.PlayMusic(SoundName.DoorSoundSFX);
        Assert.Equal("door", fx.Clip!.Name);
        Assert.True(fx.IsPlaying);
        // Rounded to one decimal, 0.2 accepts the click's length and rules out the door's 0.5 s.
        Assert.Equal(0.2f, RemainingPlay(fx), 1); // still the click's 0.2 s
        // Still silent after another 0.3 s, so the door was dropped and not queued; it has to be
        // asked for again.
        host.Advance(0.3f);
        Assert.False(fx.IsPlaying);
        m.PlayMusic(SoundName.DoorSoundSFX);
        Assert.True(fx.IsPlaying);
        m.PlayMusic(SoundName.BTNClickSFX);
        Assert.Equal("click", fx.Clip!.Name);
        Assert.Equal(0f, fx.Time, 3); // restarted from the beginning
    }

    /// <summary>
    /// Steps the host until the source stops and returns the time that took, in whole frames, so
    /// calling it uses up the sound. The 2 s limit keeps a looping or stuck source from hanging the
    /// test.
    /// </summary>
    float RemainingPlay(AudioSource fx)
    {
        float t = 0f;
        while (fx.IsPlaying && t < 2f) { host.StepFrame(); t += host.FrameTime; }
        return t;
    }

    [Fact]
    public void Music_obeys_its_mute_key_and_always_loops()
    {
        var m = Ready();
        var music = m._audioSource!;
        // Muted music still gets its clip and loop flag, only without starting, just as muted
        // effects change their clip.
        Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 1);
        m.PlayMusic(SoundName.GPMusic);
        Assert.Equal("play", music.Clip!.Name);
        Assert.True(music.Loop);
        Assert.False(music.IsPlaying);
        Prefs.SetInt(GTConstants.kKEYISMUSICMUTE, 0);
        m.PlayMusic(SoundName.MMMUSIC);
        Assert.Equal("menu", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.False(m.audioSource_Sounds!.IsPlaying);
        m.StopMusic();
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(16)]
    public void Values_outside_the_enumeration_do_nothing(int value)
    {
        var m = Ready();
        // C# lets any integer be cast to an enumeration, so such values can reach PlayMusic.
        // Neither source has a clip beforehand, and null afterwards shows that nothing was
        // assigned.
        m.PlayMusic((SoundName)value);
        Assert.Null(m.audioSource_Sounds!.Clip);
        Assert.Null(m._audioSource!.Clip);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_later_copy_destroys_itself()
    {
        // Each scene builds its own manager, as happens when a game scene containing one is loaded
        // again.
        SceneManager.Register("A", () => NewManager("First"));
        SceneManager.Register("B", () => NewManager("Second"));
        SceneManager.LoadScene("A");
        host.StepFrames(2);
        var first = instance_!;
        Assert.Equal("First", first.Name);
        var clip = first.BTNClickSFX;
        SceneManager.LoadScene("B");
        // Gives the second manager frames to start, notice the existing instance and be removed
        // before the lookup by name.
        host.StepFrames(3);
        Assert.Same(first, instance_);
        Assert.False(first.IsDestroyed);
        Assert.Same(clip, first.BTNClickSFX);
        Assert.Null(GameObject.Find("Second"));
        // The survivor must still have a working effects source, not just its reference in
        // instance_.
        first.PlayMusic(SoundName.BTNClickSFX);
        Assert.True(first.audioSource_Sounds!.IsPlaying);
    }
}
