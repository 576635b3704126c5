/*
 * Checks audio playback and clip loading by running a GameHost at a fixed frame length over sound
 * files. A test first writes its clips into the temporary folder, then calls Start, and only then
 * makes sources, since loading goes through the host that Start creates. Playback is judged by
 * stepping frames and reading the source's state, with a silent backend or with one that records
 * the commands it receives. Dispose then shuts down the host and deletes the folder.
 */
using System.Text;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Audio;

/// <summary>Writes small sound files into a private assets folder for a host.</summary>
internal static class WavFiles
{
    /// <summary>A PCM WAV of <paramref name="seconds"/> of silence.</summary>
    public static byte[] Pcm(float seconds, int rate = 44100, int channels = 1, int bits = 16, bool extraChunk = false)
    {
        // Bytes in one frame, all channels together: 2 channels of 16 bits make 4.
        int block = channels * bits / 8;
        int frames = (int)Math.Round(seconds * rate);
        int data = frames * block;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            // A chunk of odd size before the format: readers must skip it and its pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size, written as 0 above, can only be filled in now. It leaves out the 8 bytes
        // of the id and the size field itself: half a second of 16-bit mono at 44100 Hz has 44100
        // data bytes after a 44-byte header, so 44136 goes in at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}

/// <summary>A host over a temporary assets folder holding test clips.</summary>
public abstract class AudioHostTest : IDisposable
{
    /// <summary>
    /// Sixty frames make a second, so a half-second clip lasts 30 frames at normal pitch.
    /// </summary>
    protected const float DT = 1f / 60f;
    protected readonly string Root = Directory.CreateTempSubdirectory("courtspin-audio").FullName;
    protected GameHost Host = null!;

    /// <summary>
    /// Without a backend the host uses SilentAudioBackend, which some tests cast to. The empty
    /// scene is loaded so that one is active before any object is made.
    /// </summary>
    protected void Start(IAudioBackend? backend = null)
    {
        Host = new GameHost(new HostOptions { AssetsRoot = Root, Audio = backend });
        Host.Scenes.Register("Test", _ => { });
        Host.Scenes.LoadSceneNow("Test");
    }

    protected void WriteClip(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    protected AudioSource NewSource(string clipPath, bool loop = false)
    {
        var src = new SceneObject("Speaker").AddComponent<AudioSource>();
        src.Clip = Host.Audio.LoadClip(clipPath);
        src.Loop = loop;
        return src;
    }

    protected void Frames(int n) => Host.RunFrames(n, DT);

    public void Dispose()
    {
        // Host is still null if a test fails before Start. One test disposes the host itself, so a
        // second Dispose must do no harm.
        Host?.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public class AudioSourcePlaybackTests : AudioHostTest
{
    public AudioSourcePlaybackTests()
    {
        WriteClip("Sound/half.wav", WavFiles.Pcm(0.5f));
        Start();
    }

    [Fact]
    public void NonLoopingClipEndsAfterItsLengthOnTheSilentBackend()
    {
        var src = NewSource("Sound/half.wav");
        src.Play();
        // 27 frames are 0.45 s; the 5 after them bring the total to 0.53 s, past the end, which
        // also puts Time back to 0.
        Frames(27);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.44f, 0.46f);
        Frames(5);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        Assert.Equal(1, ((SilentAudioBackend)Host.Audio.Backend).PlayCount);
    }

    [Theory]
    [InlineData(1f, 45, 0.25f)]   // 0.75 s into a 0.5 s loop
    [InlineData(2f, 21, 0.2f)]    // twice as fast: 0.7 s of clip time
    public void LoopingClipWrapsAndKeepsPlaying(float pitch, int frames, float expectedTime)
    {
        var src = NewSource("Sound/half.wav", loop: true);
        src.Pitch = pitch;
        src.Play();
        Frames(frames);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, expectedTime - 0.01f, expectedTime + 0.01f);
    }

    [Fact]
    public void HigherPitchEndsTheClipSooner()
    {
        var src = NewSource("Sound/half.wav");
        src.Pitch = 2f;
        src.Play();
        // 17 frames cover 0.57 s of clip at double pitch, but would cover only 0.28 s at normal
        // pitch.
        Frames(17);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndOnlyAPausedSourceResumes()
    {
        var src = NewSource("Sound/half.wav");
        src.Play();
        Frames(6);
        src.Pause();
        float held = src.Time;
        Frames(60);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(held, src.Time);

        src.UnPause();
        Frames(3);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, held + 0.04f, held + 0.06f);

        src.Stop();
        // The source is stopped, not paused, so UnPause must not start it again.
        src.UnPause();
        Frames(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void PlaybackRunsOnRealTimeEvenWhenTheGameIsFrozen()
    {
        var src = NewSource("Sound/half.wav");
        Host.Clock.TimeScale = 0f;
        src.Play();
        Frames(40);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PlayStartsFromASetPositionAndDisablingStops()
    {
        var src = NewSource("Sound/half.wav");
        src.Time = 0.4f;
        src.Play();
        // From 0.4 s, 4 frames reach 0.467 s and 3 more reach 0.517 s, just past the end.
        Frames(4);
        Assert.True(src.IsPlaying);
        Frames(3);
        Assert.False(src.IsPlaying);

        src.Play();
        // No frame runs before the check that follows: disabling stops the source at once.
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void SourceWithoutClipOrOnATemplateDoesNotPlay()
    {
        var empty = new SceneObject("Empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);

        var clip = Host.Audio.LoadClip("Sound/half.wav");
        // The clip object outlives its unloading and can still be assigned, but Play must not
        // start it.
        Host.Audio.UnloadClip(clip);
        var src = new SceneObject("Late").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        Assert.False(src.IsPlaying);
    }
}

public class AudioBackendCommandTests : AudioHostTest
{
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// The voices write into this same list, so backend and voice calls are kept in one order.
        /// </summary>
        public readonly List<string> Calls = new();
        public string Name => "recording";
        public bool IsSilent => true;
        public void PrepareClip(AudioClip clip, string fullPath) => Calls.Add("prepare " + clip.Name);
        public void ReleaseClip(AudioClip clip) => Calls.Add("release " + clip.Name);
        public IAudioVoice CreateVoice() => new Voice(Calls);
        public void Dispose() => Calls.Add("dispose");

        private sealed class Voice : IAudioVoice
        {
            private readonly List<string> _calls;
            public Voice(List<string> calls) { _calls = calls; }
            public void Play(AudioClip clip, float position, bool loop) => _calls.Add($"play {clip.Name} {position:0.##} {loop}");
            public void Stop() => _calls.Add("stop");
            public void Pause() => _calls.Add("pause");
            public void Resume() => _calls.Add("resume");
            public void Seek(float position) => _calls.Add($"seek {position:0.##}");
            public void SetVolume(float volume) => _calls.Add($"volume {volume:0.##}");
            public void SetPitch(float pitch) { }
            public void SetLoop(bool loop) { }
            public void Update() { }
            public void Dispose() => _calls.Add("voice gone");
        }
    }

    [Fact]
    public void TheBackendMirrorsTheSourceAndIsToldWhenTheClipEnds()
    {
        WriteClip("Sound/blip.wav", WavFiles.Pcm(0.1f));
        var backend = new RecordingBackend();
        Start(backend);
        var src = NewSource("Sound/blip.wav");
        src.Volume = 0.5f;
        src.Mute = true;
        src.Play();
        src.Pause();
        src.UnPause();
        src.Time = 0.05f;
        src.Mute = false;
        // After the seek 0.05 s are left, 3 frames' worth, so 10 frames run past the end and bring
        // the closing stop without a call to Stop.
        Frames(10);

        // Muting sends volume 0 and leaves Volume alone, so unmuting sends 0.5 again. The volume
        // is also sent just before play.
        Assert.Equal(new[] { "prepare blip", "volume 0.5", "volume 0", "volume 0", "play blip 0 False", "pause", "resume", "seek 0.05", "volume 0.5", "stop" },
            backend.Calls);

        Host.Dispose();
        // Only the last two calls are compared: clips are released before the backend itself is
        // disposed.
        Assert.Equal(new[] { "release blip", "dispose" }, backend.Calls.Skip(backend.Calls.Count - 2));
    }
}

public class AudioClipLoadingTests : AudioHostTest
{
    [Theory]
    [InlineData(0.25f, 44100, 1, 16, false)]
    [InlineData(1.5f, 22050, 2, 16, false)]
    [InlineData(0.1f, 8000, 1, 8, true)]
    public void WavLengthComesFromTheHeader(float seconds, int rate, int channels, int bits, bool extraChunk)
    {
        WriteClip("Sound/t.wav", WavFiles.Pcm(seconds, rate, channels, bits, extraChunk));
        Start();
        // The clip is asked for without its extension; the loader finds the .wav, and the clip's
        // Path includes it while its Name does not.
        var clip = Host.Audio.LoadClip("Sound/t");
        Assert.Equal("t", clip.Name);
        Assert.Equal("Sound/t.wav", clip.Path);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(seconds, clip.Length, 3);
        // A second load by full name and through Assets returns the same clip, so the backend
        // prepares it once.
        Assert.Same(clip, Host.Assets.LoadAudioClip("Sound/t.wav"));
        Assert.Equal(1, ((SilentAudioBackend)Host.Audio.Backend).PreparedClips);
    }

    [Fact]
    public void ShippedOggMusicReportsItsLength()
    {
        var shipped = Path.Combine(AssetDatabase.DefaultRoot(), "Sound", "SE", "bgm.ogg");
        WriteClip("Sound/SE/bgm.ogg", File.ReadAllBytes(shipped));
        Start();
        var clip = Host.Audio.LoadClip("Sound/SE/bgm");
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(12f, clip.Length, 2);
    }

    [Fact]
    public void BrokenAndMissingFilesFailClearly()
    {
        WriteClip("Sound/bad.wav", Encoding.ASCII.GetBytes("not a sound at all"));
        Start();
        Assert.Throws<InvalidDataException>(() => Host.Audio.LoadClip("Sound/bad.wav"));
        Assert.Throws<FileNotFoundException>(() => Host.Audio.LoadClip("Sound/none"));
        // A path that climbs out of the assets root is refused as a bad argument, not reported as
        // missing.
        Assert.Throws<ArgumentException>(() => Host.Audio.LoadClip("../outside.wav"));

        // A null clip is also the starting value of got, so called is what shows that the callback
        // ran. The callback waits for the next frame even on failure, and then gets null while the
        // error goes to the second one.
        AudioClip? got = null; bool called = false; Exception? why = null;
        Host.Audio.LoadClipAsync("Sound/none", c => { got = c; called = true; }, e => why = e);
        Assert.False(called);
        Host.Frame(DT);
        Assert.True(called);
        Assert.Null(got);
        Assert.IsType<FileNotFoundException>(why);
    }
}
