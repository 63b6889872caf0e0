/*
 * Checks how AudioOutput turns the state of the engine's audio sources into calls on an audio
 * device. A fake device records those calls as lines of text and exposes its voices. A test makes
 * sources with Source, changes them, runs Frame to step the engine and sync the output, then
 * compares the lines from Take. Take also empties the record, so an assertion after it sees only
 * what happened since.
 */
using Flagflow.Engine;
using Flagflow.Engine.Audio;
using Flagflow.Engine.Hosting;

namespace Flagflow.Desktop.Tests;

public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, runtime, device and
    /// output are not shared between tests; the GUID keeps the folders apart on disk.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-audio-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;
    private readonly FakeAudioDevice _device = new();
    private readonly AudioOutput _output;

    public AudioOutputTests()
    {
        _rt = new Runtime(new RuntimeOptions { DataFolder = _folder, RandomSeed = 1 });
        _host = new HeadlessHost(_rt);
        _output = new AudioOutput(_device, "content");
    }

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that wrote nothing to disk still ends without an error.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The length decides how the clip is opened: the tests expect 0.3 seconds to load as a sound
    /// and 60 seconds to stream.
    /// </summary>
    private AudioSource Source(string clip, float length, bool loop = false)
    {
        var src = new SceneObject(_rt, clip).AddComponent<AudioSource>();
        src.Clip = new AudioClip(clip, $"sounds/{clip}.wav", length);
        src.Loop = loop;
        return src;
    }

    /// <summary>One engine frame and the output's sync after it, as the window runs them.</summary>
    private void Frame()
    {
        _host.Step();
        _output.Sync(_rt);
    }

    private List<string> Take()
    {
        // The copy is needed: clearing the device's own list would empty the returned one too.
        var log = _device.Log.ToList();
        _device.Log.Clear();
        return log;
    }

    [Fact]
    public void Short_clips_load_as_sounds_long_ones_stream_and_each_play_starts_from_the_top()
    {
        var click = Source("click", 0.3f);
        var music = Source("theme", 60f, loop: true);
        Frame();
        // Sources that exist but have not played open no file.
        Assert.Empty(Take());

        click.Play();
        music.Play();
        Frame();
        // A stop precedes the first play as well, because that is how a voice is put back to its
        // start.
        Assert.Equal(new[] { "open click.wav sound", "stop click", "play click", "open theme.wav stream", "stop theme", "play theme" }, Take());

        Frame();
        Assert.Empty(Take());

        // Playing again reuses the open voice, so only the stop and play pair is expected, with no
        // second open.
        click.Play();
        Frame();
        Assert.Equal(new[] { "stop click", "play click" }, Take());
    }

    [Fact]
    public void Pause_resume_and_stop_follow_the_source()
    {
        var music = Source("theme", 60f, loop: true);
        music.Play();
        Frame();
        Take();

        music.Pause();
        Frame();
        // The second frame shows that a pause is sent once, when the state changes, and not on
        // every sync.
        Frame();
        Assert.Equal(new[] { "pause theme" }, Take());

        music.Resume();
        Frame();
        Assert.Equal(new[] { "resume theme" }, Take());

        music.Stop();
        Frame();
        Assert.Equal(new[] { "stop theme" }, Take());
    }

    [Fact]
    public void Muted_or_inactive_sources_go_quiet_without_losing_their_place()
    {
        var music = Source("theme", 60f, loop: true);
        music.Volume = 0.7f;
        music.Play();
        Frame();
        var voice = _device.Voices.Single();
        Assert.Equal(0.7f, voice.Volume);
        Take();

        // Mute only takes the volume to zero and the voice runs on, while an inactive object also
        // pauses it. Neither may stop it, since a stop would lose the place in the tune.
        music.Mute = true;
        Frame();
        Assert.Equal(0f, voice.Volume);
        Assert.True(voice.Playing);
        Assert.Empty(Take());

        music.Mute = false;
        music.Object.SetActive(false);
        Frame();
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(new[] { "pause theme" }, Take());

        music.Object.SetActive(true);
        Frame();
        Assert.Equal(0.7f, voice.Volume);
        Assert.Equal(new[] { "resume theme" }, Take());
    }

    [Fact]
    public void A_stream_that_drifts_from_the_engine_time_is_put_back()
    {
        var music = Source("theme", 60f, loop: true);
        music.Play();
        Frame();
        var voice = _device.Voices.Single();
        Take();

        // The voice is about 0.1 seconds from the engine's time here, which is tolerated. At 2
        // seconds it is about 8 behind and must be moved.
        music.Time = 10f;
        voice.At = 10.1f;
        Frame();
        Assert.Empty(Take());

        voice.At = 2f;
        Frame();
        // Only the start of the number is matched, because the frames stepped since may have added
        // a fraction to the 10.
        Assert.Single(Take(), line => line.StartsWith("seek theme 10.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroyed_sources_release_their_voice_and_a_missing_file_is_tried_once()
    {
        var click = Source("click", 0.3f);
        var broken = Source("missing", 0.3f);
        click.Play();
        broken.Play();
        Frame();
        Take();

        SceneObject.Destroy(click.Object);
        // The first failed attempt was dropped from the record by Take, so a second try at opening
        // the file would show up in the next assertion.
        broken.Play();
        Frame();
        // The voice is kept for the next source of the same file.
        Assert.Equal(new[] { "stop click" }, Take());
        // The one channel left belongs to the source that still exists; the one live voice is the
        // click's, as the dispose line below confirms.
        Assert.Equal(1, _output.ChannelCount);
        Assert.Equal(1, _output.LiveVoices);

        _output.Dispose();
        Assert.Equal(new[] { "dispose click", "close" }, Take());
        Assert.Equal(0, _output.LiveVoices);
    }

    /// <summary>
    /// A play as the game makes one: a one-shot per flag hit and one for the emitters, each removed after its
    /// clip, and the music swapped between the hub's and the level's. Hundreds of them open no voice after the
    /// first: each new source takes a voice its file's last source left.
    /// </summary>
    [Fact]
    public void Plays_in_one_session_reuse_the_voices_of_sources_gone_instead_of_opening_new_ones()
    {
        var music = Source("main_bgm", 60f, loop: true);
        int opensAfterFirst = 0, liveAfterFirst = 0;
        for (int play = 0; play < 200; play++)
        {
            music.Clip = new AudioClip("game_bgm", "sounds/game_bgm.wav", 60f);
            music.Play();
            var shots = new List<AudioSource> { Source("emission", 2f) };
            // 1 + play % 4 gives 1, 2, 3, 4 flags and then starts over.
            for (int flag = 0; flag < 1 + play % 4; flag++) shots.Add(Source("flag", 1f));
            foreach (var shot in shots) shot.Play();
            Frame();
            foreach (var shot in shots) SceneObject.Destroy(shot.Object);
            music.Clip = new AudioClip("main_bgm", "sounds/main_bgm.wav", 60f);
            music.Play();
            Frame();
            // Play 3 is the first with four flags, so by now the largest demand has been met once
            // and the counts must stay flat for the other 196 plays. The record is never taken in
            // this test, so it covers the whole session.
            if (play == 3)
            {
                opensAfterFirst = _device.Log.Count(l => l.StartsWith("open ", StringComparison.Ordinal));
                liveAfterFirst = _output.LiveVoices;
            }
        }
        Assert.Equal(opensAfterFirst, _device.Log.Count(l => l.StartsWith("open ", StringComparison.Ordinal)));
        Assert.Equal(liveAfterFirst, _output.LiveVoices);
        Assert.DoesNotContain(_device.Log, l => l.StartsWith("dispose ", StringComparison.Ordinal));
        // Two tunes, the emission and the most flags heard at once.
        Assert.Equal(2 + 1 + 4, _output.LiveVoices);
    }

    [Fact]
    public void Without_a_device_nothing_is_opened()
    {
        var silent = new FakeAudioDevice(ready: false);
        var output = new AudioOutput(silent, "content");
        var click = Source("click", 0.3f);
        click.Play();
        // Frame would sync the output that has a working device, so the step and the sync are done
        // by hand for this one.
        _host.Step();
        output.Sync(_rt);
        Assert.Empty(silent.Log);
    }
}
