/*
 * Checks how audio sources drive a backend and how they keep time. One test uses the backend a new
 * device starts with, which reports itself unavailable; the others install RecordingBackend before
 * playing, which notes each call as text or throws on Play. Playing time follows device.Step and
 * not the real clock, so 60 quick steps are enough to end a half-second clip.
 */
using Polo.Engine.Audio;

namespace Polo.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Keeps the calls in order, with volumes rounded to three decimals so that float products such
    /// as 0.5 * 0.3 compare as plain text.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = [];
        public bool Throw { get; set; }

        public bool IsAvailable => true;

        public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
        {
            if (Throw) throw new InvalidOperationException("no device");
            Calls.Add($"play {clip.name} {volume:0.###}");
        }

        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume:0.###}");
    }

    /// <summary>
    /// The samples are all zero; what counts is their number, which gives the clip its length.
    /// </summary>
    private static AudioClip Seconds(float s) => new("tone", new float[(int)(s * AudioClip.SampleRate)]);

    private static AudioSource Source(Device device, AudioClip clip, bool loop = false)
    {
        var source = new GameObject(device, "Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void Silent_backend_plays_a_clip_for_its_length_and_a_loop_until_stopped()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var once = Source(device, Seconds(0.5f));
        var looped = Source(device, Seconds(0.5f), loop: true);
        once.Play();
        looped.Play();
        var states = new List<(bool, bool)>();

        for (var frame = 0; frame < 60; frame++)
        {
            device.Step();
            // After frame 10 about 0.18 s of the 0.5 s clip has passed; after frame 59 a full
            // second has, so the single play is over while the loop goes on.
            if (frame is 10 or 59) states.Add((once.isPlaying, looped.isPlaying));
        }
        looped.Stop();

        Assert.False(device.Audio.Backend.IsAvailable);
        Assert.Equal([(true, true), (false, true)], states);
        Assert.False(looped.isPlaying);
        Assert.DoesNotContain(device.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // Source volume, mute, master volume, the volume the backend is given.
    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(0.5f, false, 0.3f, 0.15f)]
    [InlineData(0.8f, true, 1f, 0f)]
    [InlineData(1f, false, 0f, 0f)]
    public void Master_volume_and_mute_scale_what_the_backend_plays(float volume, bool mute, float master, float heard)
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var backend = new RecordingBackend();
        device.Audio.Backend = backend;
        device.Audio.MasterVolume = master;
        var source = Source(device, Seconds(1));
        source.volume = volume;
        source.mute = mute;

        source.Play();

        // A muted source is still played, at volume 0, so each row expects one play call. The
        // second row gives 0.5 * 0.3 = 0.15.
        Assert.Equal([$"play tone {heard:0.###}"], backend.Calls);
    }

    [Fact]
    public void Changing_the_master_volume_reaches_sources_already_playing()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var backend = new RecordingBackend();
        device.Audio.Backend = backend;
        var source = Source(device, Seconds(5));
        source.volume = 0.5f;
        source.Play();

        device.Audio.MasterVolume = 0.4f;
        // 2 is clamped to 1, so the source goes from 0.5 * 0.4 = 0.2 back to 0.5 * 1 = 0.5. The
        // running sound is adjusted, not played again.
        device.Audio.MasterVolume = 2f;

        Assert.Equal(["play tone 0.5", "volume 0.2", "volume 0.5"], backend.Calls);
        Assert.Equal(1f, device.Audio.MasterVolume);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_nothing_throws()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        device.Audio.Backend = new RecordingBackend { Throw = true };
        var source = Source(device, Seconds(1));

        // The backend throws inside this call; the exception must end as an error in the log and
        // not reach the caller, here or in the next step.
        source.Play();
        device.Step();

        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no device"));
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_switching_off_stops()
    {
        using var device = new Device(new DeviceOptions { Name = "t" });
        var backend = new RecordingBackend();
        device.Audio.Backend = backend;
        AudioSource source = null!;
        device.Build(() =>
        {
            var go = new GameObject(device, "Music");
            source = go.AddComponent<AudioSource>();
            // Set after AddComponent, the clip and the flag still decide the start, because
            // device.Build wakes the object once the function has returned it.
            source.clip = Seconds(3);
            source.playOnAwake = true;
            return go;
        });
        // Read before the object is switched off, since that clears it.
        var playing = source.isPlaying;

        source.gameObject.SetActive(false);

        Assert.True(playing);
        Assert.False(source.isPlaying);
        Assert.Equal(["play tone 1", "stop"], backend.Calls);
    }
}
