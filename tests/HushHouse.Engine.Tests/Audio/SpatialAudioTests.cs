using System.Numerics;

namespace HushHouse.Engine.Tests;

/// <summary>A placed sound heard from the drawing camera: quieter with distance, to the side it stands, muffled through a wall.</summary>
public sealed class SpatialAudioTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly SilentAudioBackend backend = new();
    readonly AudioClip clip = new("Hum", 22050, new short[22050 * 4]);

    public SpatialAudioTests()
    {
        AudioSystem.Backend = backend;
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
    }

    public void Dispose()
    {
        AudioSystem.Backend = new SilentAudioBackend();
        host.Dispose();
    }

    AudioSource Source(Vector3 at, float blend = 1f, int occlusion = 0)
    {
        var go = new GameObject("Source");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = blend;
        s.MinDistance = 1;
        s.MaxDistance = 20;
        s.OcclusionMask = occlusion;
        s.Clip = clip;
        s.Loop = true;
        s.Play();
        host.StepFrame();
        return s;
    }

    // each test plays one source: the backend's first voice
    float Heard(AudioSource s) => backend.GetVoice(VoiceOf(s))!.Volume;

    static int VoiceOf(AudioSource s) => 1;

    [Theory]
    // where the sound is (the camera looks along +Z from the origin, +X is its right), volume and side heard
    [InlineData(0, 0, 0.5f, 1f, 0f)]
    [InlineData(0, 0, 4, 0.25f, 0f)]
    [InlineData(4, 0, 0, 0.25f, 1f)]
    [InlineData(-2, 0, 0, 0.5f, -1f)]
    [InlineData(0, 0, 19.5f, 0f, 0f)]   // in the last quarter of the range it has faded nearly out
    [InlineData(0, 0, 30, 0f, 0f)]
    public void Volume_falls_with_distance_and_the_pan_follows_the_side(float x, float y, float z, float volume, float pan)
    {
        var s = Source(new Vector3(x, y, z));
        Assert.Equal(volume, Heard(s), 1);
        Assert.Equal(pan, backend.GetVoice(VoiceOf(s))!.Pan, 2);
    }

    [Fact]
    public void A_flat_sound_plays_at_its_own_volume_wherever_it_is()
    {
        var s = Source(new Vector3(15, 0, 0), blend: 0f);
        Assert.Equal(1f, Heard(s), 3);
        Assert.Equal(0f, backend.GetVoice(VoiceOf(s))!.Pan);
    }

    [Fact]
    public void A_wall_between_muffles_the_sound_and_opening_the_way_brings_it_back()
    {
        var wall = new GameObject("Door") { Layer = 3 };
        wall.Transform.Position = new Vector3(0, 0, 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 0.1f);
        var s = Source(new Vector3(0, 0, 4), occlusion: 1 << 3);
        Assert.True(s.Occluded);
        Assert.True(backend.GetVoice(VoiceOf(s))!.Muffled);
        Assert.Equal(0.25f * s.OcclusionGain, Heard(s), 0.005f);
        // the door swings open
        wall.Transform.Position = new Vector3(3, 0, 2);
        host.StepFrame();
        Assert.False(s.Occluded);
        Assert.False(backend.GetVoice(VoiceOf(s))!.Muffled);
        Assert.Equal(0.25f, Heard(s), 0.005f);
    }

    [Fact]
    public void Moving_the_listener_moves_the_sound_from_one_side_to_the_other()
    {
        var s = Source(new Vector3(3, 0, 0));
        Assert.True(backend.GetVoice(VoiceOf(s))!.Pan > 0.9f);
        Camera.Current!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.StepFrame();
        Assert.True(backend.GetVoice(VoiceOf(s))!.Pan < -0.9f);
    }
}
