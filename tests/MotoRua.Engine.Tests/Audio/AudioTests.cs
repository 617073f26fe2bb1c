/*
 * Checks how long sounds play and how loud they are, using the scene's clock and no sound device.
 * SourceWith makes a scene with one source and a generated tone, and Run moves it on in ticks of
 * 0.02 s; voices age, end and get their gain during those ticks. Expected times are therefore
 * chosen a tick or more away from the moment a clip ends. The last test plugs in a counting
 * backend to see which calls a voice's life leads to.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Audio;

/// <summary>
/// Test classes that share an xUnit collection name do not run in parallel with one another.
/// </summary>
[Collection(AllocationCounting.Name)]
public class AudioTests
{
    private static (Scene scene, AudioSource source) SourceWith(float clipSeconds)
    {
        var scene = new Scene();
        var source = scene.CreateNode("horn").AddComponent<AudioSource>();
        source.Clip = Synth.Clip("beep", Synth.Tone(Waveform.Sine, 440, clipSeconds));
        return (scene, source);
    }

    private static void Run(Scene scene, float seconds)
    {
        // The small margin keeps float rounding from adding a tick: 0.48 gives 24 ticks. A time
        // that is no multiple of 0.02 is rounded up, so 0.15 gives 8 ticks, or 0.16 s.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f) scene.Tick(0.02f);
    }

    [Theory]
    [InlineData(1f, 0.48f, true)]
    [InlineData(1f, 0.52f, false)]
    [InlineData(2f, 0.24f, true)]   // double pitch: half as long
    [InlineData(2f, 0.28f, false)]
    [InlineData(0.5f, 0.96f, true)]
    public void A_one_time_clip_stops_after_its_length_over_the_pitch_with_no_device(float pitch, float after, bool playing)
    {
        // The clip lasts 0.5 s divided by the pitch: 0.25 s at pitch 2, so it still plays after
        // 0.24 and is over by 0.28.
        var (scene, source) = SourceWith(0.5f);
        // No device is there to report the end of the clip, so the scene's ticks alone must end
        // it.
        Assert.False(scene.Audio.Backend.IsReady);
        source.Pitch = pitch;
        source.Play();
        Run(scene, after);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void A_source_given_its_clip_plays_it_the_first_time_without_allocating()
    {
        var (scene, source) = SourceWith(0.5f);
        // The scene's list of playing voices has grown for one already.
        var other = scene.CreateNode("engine").AddComponent<AudioSource>();
        other.Clip = source.Clip;
        other.Play();
        other.Stop();
        scene.Tick(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        source.Play();
        // The second reading is taken while the argument is evaluated, so whatever the assert
        // itself allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source.IsPlaying);
        // Another clip later plays on the same voice.
        source.Clip = Synth.Clip("honk", Synth.Tone(Waveform.Sine, 220, 0.2f));
        source.Play();
        Run(scene, 0.1f);
        Assert.True(source.IsPlaying);
        // The second clip lasts 0.2 s: it was still playing at 0.1, and about 0.26 s have passed
        // after this run.
        Run(scene, 0.15f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_time()
    {
        var (scene, source) = SourceWith(0.5f);
        source.Loop = true;
        source.Play();
        Run(scene, 1.2f);
        Assert.True(source.IsPlaying);
        // 1.2 s into a 0.5 s loop is two full rounds plus 0.2 s.
        Assert.Equal(0.2f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_and_end_on_their_own()
    {
        var (scene, source) = SourceWith(0.5f);
        // The source's own clip is never started, so IsPlaying is true because of the one-shot
        // alone.
        source.PlayOneShot(Synth.Clip("clank", Synth.Noise(0.1f, 1)));
        Assert.True(source.IsPlaying);
        Run(scene, 0.14f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_the_node_stops_its_sounds_and_a_disabled_source_cannot_start()
    {
        var (scene, source) = SourceWith(0.5f);
        // A looping clip does not end by itself, so the silence below can only come from disabling
        // the node.
        source.Loop = true;
        source.Play();
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        // The refused Play leaves no voice behind, not even a silent one.
        Assert.Empty(scene.Audio.Voices);
    }

    [Fact]
    public void Three_d_sources_fade_with_distance_from_the_main_camera_and_mute_silences()
    {
        var (scene, source) = SourceWith(2f);
        var cam = scene.CreateNode("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        var gains = new List<float>();
        foreach (float d in new[] { 1f, 10f, 60f, 200f })
        {
            source.Node.Position = new Vector3(d, 0, 0);
            // Gain is worked out during the tick, so the tick has to follow the move before the
            // gain is read.
            scene.Tick(0.02f);
            gains.Add(scene.Audio.Voices[0].Gain);
        }
        Assert.Equal(1f, gains[0]);
        Assert.True(gains[1] < 1f && gains[2] < gains[1] && gains[2] > 0f);
        Assert.Equal(0f, gains[3]);
        Assert.True(scene.Audio.Voices[0].Pan > 0.99f); // to the right of the camera
        // Back at the camera, where distance no longer quiets the source, so a gain of 0 must come
        // from Mute. The voice itself keeps running.
        source.Node.Position = Vector3.Zero;
        source.Mute = true;
        scene.Tick(0.02f);
        Assert.Equal(0f, scene.Audio.Voices[0].Gain);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_backend_sees_every_voice_start_update_and_stop()
    {
        var (scene, source) = SourceWith(0.1f);
        var backend = new CountingBackend();
        scene.Audio.Backend = backend;
        source.Play();
        Run(scene, 0.2f);
        Assert.Equal((1, 1), (backend.Started, backend.Stopped));
        // A 0.1 s clip lives for about five ticks; asking for at least four leaves room for how
        // the first and last tick are counted.
        Assert.True(backend.Updated >= 4);
    }

    /// <summary>
    /// Counts calls and never ends a voice itself, so the one Stop it sees comes from the scene's
    /// own timing.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Started, Updated, Stopped;
        public bool IsReady => true;
        public void Start(AudioVoice voice) => Started++;
        public void Update(AudioVoice voice) => Updated++;
        public void Stop(AudioVoice voice) => Stopped++;
        public void Dispose() { }
    }
}
