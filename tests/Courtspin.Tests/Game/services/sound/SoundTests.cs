/*
 * Checks sound playback at two levels: SoundManager, which owns the clips, the numbered effect
 * slots and the music source, and AudioManager, the static front for the game's effect catalogue.
 * SoundTest puts both on one scene object and waits for the catalogue, and the effect and music
 * tests build on that. The remaining classes set up their own host, because they look at the time
 * before loading ends or need their own clip files. Playback moves only as the tests run frames,
 * which is why positions, cooldowns and fades can be checked against exact times.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Manager;
using SEType = Zelkit.Manager.SoundManager.SEType;

namespace Courtspin.Tests.Game.Services;

/// <summary>The sound manager and the game's catalogue on a headless host with the shipped sound files.</summary>
public abstract class SoundTest : GameHostTest
{
    protected const string TRACK_A = "Sound/SE/bgm";
    protected const string TRACK_B = "Sound/SE/se_result_shamisen";
    protected readonly SoundManager Sound;
    protected readonly ZelAppData AppData = new();

    /// <summary>The volumes come from this test's own app data record.</summary>
    private sealed class TestAppData(ZelAppData appData) : IAppDataSource
    {
        public ZelAppData? AppData => appData;
    }

    /// <summary>
    /// Field initialisers run before the base constructor in C#, so AppData already exists even if
    /// that constructor asks for the options. Tests later change the same record to alter the
    /// volumes.
    /// </summary>
    protected override GameOptions Options(int seed) => new() { InMemoryStore = true, Seed = seed, AppData = new TestAppData(AppData) };

    protected SoundTest()
    {
        var obj = new SceneObject("Sound");
        Sound = obj.AddComponent<SoundManager>();
        obj.AddComponent<AudioManager>();
        // Effects requested before the catalogue is loaded stay silent, so no test may start
        // earlier. The frame limit turns a load that never ends into a failure instead of a hang.
        Assert.True(Host.RunUntil(() => AudioManager.IsInitialized, maxFrames: 10));
    }

    /// <summary>
    /// Runs the load as a routine and gives it two frames to finish. A path without a file does not
    /// throw; it leaves no clip behind.
    /// </summary>
    protected void Preload(string path, bool permanent = false)
    {
        Sound.StartRoutine(Sound.PreloadBGM(path, permanent, isLocal: true));
        Frames(2);
    }
}

public class SoundEffectTests : SoundTest
{
    [Fact]
    public void TheCatalogueIsLoadedFromRealFilesAndKeptAcrossUnloads()
    {
        foreach (var (_, name) in AudioManager.SENameList)
        {
            var clip = Sound.GetAudioClip(AudioManager.SEPath + name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.05f, 20f);
            Assert.True(Sound.IsPermanent(AudioManager.SEPath + name));
        }
        Assert.Equal(10, AudioManager.loadedDenom);

        Preload("Sound/SE/se_rake_bold_copy_missing");
        Assert.Null(Sound.GetAudioClip("Sound/SE/se_rake_bold_copy_missing"));
        // Unloading everything spares the permanent clips, and the whole catalogue is permanent,
        // so Coin must still be there.
        Sound.UnloadSoundDataAll();
        Assert.NotNull(Sound.GetAudioClip(AudioManager.CreateSEPath(AudioManager.SE.Coin)));
    }

    [Fact]
    public void ButtonPushesAlternateOverTwoSlotsAndTheThirdCutsTheFirst()
    {
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        var first = Sound.GetSESource(0);
        // Lets the first push advance, since otherwise its return to time 0 after the third push
        // could not be seen.
        Frames(2);
        float firstTime = first.Time;
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        Assert.Equal(1, AudioManager.SEIndexList[AudioManager.SE.BtnPush]);
        AudioManager.PlaySE(AudioManager.SE.BtnPush);

        // SEIndexList holds the play id of the latest request, which keeps rising (0, 1, 2), while
        // the slots go 0, 1, 0. The current slot is the one the next request will use, hence 1
        // after the third push.
        Assert.Equal(2, AudioManager.SEIndexList[AudioManager.SE.BtnPush]);
        Assert.True(Sound.GetSESource(0).IsPlaying);
        Assert.True(Sound.GetSESource(1).IsPlaying);
        Assert.True(firstTime > 0f);
        Assert.Equal(0f, first.Time); // restarted by the third push
        Assert.Equal(1, Sound.GetCurrentSlot(SEType.None));
        // 0.8 of full effect volume.
        Assert.Equal(0.8f, Sound.GetSESource(0).Volume, 0.0001f);
    }

    public static TheoryData<SEType> AllTypes => new() { SEType.None, SEType.BombTouch, SEType.PieceUnion, SEType.BombExplode, SEType.Skill, SEType.Voice1, SEType.Voice2, SEType.Voice3 };

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EffectsRotateOverTheirTypesSlotRange(SEType type)
    {
        // The end index is exclusive. The loop makes two full rounds and one step more, so the
        // wrap is seen twice: Voice1 with slots 14 and 15 gives 14, 15, 14, 15, 14.
        int start = SoundManager.IDX_SE_START[(int)type], end = SoundManager.IDX_SE_END[(int)type];
        var slots = new List<int>();
        for (int n = 0; n < 2 * (end - start) + 1; n++)
        {
            // Read before playing, because the current slot is the one this play will take and the
            // play then moves it on.
            slots.Add(Sound.GetCurrentSlot(type));
            Sound.PlaySE(AudioManager.CreateSEPath(AudioManager.SE.Coin), type, 1f, 0f);
        }
        var expected = Enumerable.Range(0, slots.Count).Select(n => start + n % (end - start));
        Assert.Equal(expected, slots);
    }

    [Fact]
    public void ACoolingSlotRefusesUntilItsScaledTimeHasPassed()
    {
        var path = AudioManager.CreateSEPath(AudioManager.SE.Coin);
        // Voice1 owns the slots 14 and 15: the third request lands on the cooling slot 14 again.
        Assert.Equal(0, Sound.PlaySE(path, SEType.Voice1, 1f, 0.5f));
        Assert.Equal(1, Sound.PlaySE(path, SEType.Voice1, 1f, 0f));
        // A refused request returns -1, leaves the current slot at 14 and uses up no id, which is
        // why the accepted request at the end gets id 2.
        Assert.Equal(-1, Sound.PlaySE(path, SEType.Voice1, 1f, 0f));
        Assert.Equal(14, Sound.GetCurrentSlot(SEType.Voice1));

        // With time stopped, 60 frames take nothing off the cooldown.
        Host.Clock.TimeScale = 0f;
        Frames(60);
        Assert.Equal(-1, Sound.PlaySE(path, SEType.Voice1, 1f, 0f));

        Host.Clock.TimeScale = 1f;
        // At 60 frames a second, 25 frames are about 0.42 s, short of the 0.5 s cooldown, and 6
        // more bring it to about 0.52 s.
        Frames(25);
        Assert.Equal(-1, Sound.PlaySE(path, SEType.Voice1, 1f, 0f));
        Frames(6);
        Assert.Equal(2, Sound.PlaySE(path, SEType.Voice1, 1f, 0f));
    }

    [Theory]
    [InlineData(SEType.BombExplode, true)]
    [InlineData(SEType.Voice2, true)]
    [InlineData(SEType.BombTouch, false)]
    public void NewExplosionsAndSecondVoicesHalveTheOthersStillPlaying(SEType type, bool halves)
    {
        // No frame passes in this test, so a clip counts as playing until it is stopped by hand.
        var path = AudioManager.CreateSEPath(AudioManager.SE.ResultShamisen);
        int start = SoundManager.IDX_SE_START[(int)type];
        Sound.PlaySE(path, type, 1f, 0f);
        Sound.PlaySE(path, type, 1f, 0f);
        float factor = halves ? 0.5f : 1f;
        Assert.Equal(factor, Sound.GetSESource(start).Volume, 0.0001f);
        Assert.Equal(1f, Sound.GetSESource(start + 1).Volume, 0.0001f);

        if (type != SEType.BombExplode) return;
        Sound.GetSESource(start + 1).Stop();
        // The third explosion halves the first one again, from 0.5 to 0.25. The second was stopped
        // just before, so it keeps its full volume.
        Sound.PlaySE(path, type, 1f, 0f);
        Assert.Equal(0.25f, Sound.GetSESource(start).Volume, 0.0001f);
        Assert.Equal(1f, Sound.GetSESource(start + 1).Volume, 0.0001f); // stopped: left alone
    }

    [Fact]
    public void PauseAndResumeBringBackOnlyWhatWasPlaying()
    {
        var path = AudioManager.CreateSEPath(AudioManager.SE.ResultShamisen);
        // PlaySE returns a play id, here 0 and then 1, and StopSE takes that id. GetSESource takes
        // a slot number, and BombTouch starts at slot 2, so the two effects are in slots 2 and 3.
        int playing = Sound.PlaySE(path, SEType.BombTouch, 1f, 0f);
        int stopped = Sound.PlaySE(path, SEType.BombTouch, 1f, 0f);
        Sound.StopSE(stopped);
        Sound.PlayBGM(TRACK_A, 0f, false);
        Frames(3);

        Sound.PauseSound();
        Assert.False(Sound.GetSESource(2).IsPlaying);
        Assert.False(Sound.BgmSource.IsPlaying);
        // Resuming restarts what the pause itself had halted. Slot 3 was stopped before the pause
        // and must stay quiet.
        Sound.UnPauseSound();

        Assert.True(Sound.GetSESource(2).IsPlaying);
        Assert.False(Sound.GetSESource(3).IsPlaying);
        Assert.True(Sound.BgmSource.IsPlaying);
        Sound.StopSE(12345); // unknown ids change nothing
        Assert.True(Sound.GetSESource(2).IsPlaying);
        Assert.Equal(0, playing);
    }

    [Fact]
    public void EffectVolumeFollowsTheAppData()
    {
        // A new effect takes the setting at the moment it plays: 50 percent of the button's own
        // 0.8 gives 0.4.
        AppData.SoundSEVolume = 50;
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        Assert.Equal(0.4f, Sound.GetSESource(0).Volume, 0.0001f);
        AppData.SoundSEVolume = 100;
        AppData.SoundBGMVolume = 30;
        // Sources already in use change only through this call. The effect keeps its own factor,
        // so full volume gives 0.8, and the music follows its separate setting of 30 percent.
        Sound.UpdateVolume();
        Assert.Equal(0.8f, Sound.GetSESource(0).Volume, 0.0001f);
        Assert.Equal(0.3f, Sound.BgmSource.Volume, 0.0001f);
    }

    [Fact]
    public void UniqueEffectsHaveTheirOwnSourceAndStopAllReachesThem()
    {
        // A unique effect is looked up by its path and plays on a source outside the numbered
        // slots, as the loop at the end confirms, so rotating effects cannot cut it off.
        AudioManager.PlayUniqueSE(AudioManager.SE.RakeLeveling, isLoop: true);
        var src = Sound.GetUniqueSESource(AudioManager.CreateSEPath(AudioManager.SE.RakeLeveling))!;
        Assert.True(src.IsPlaying);
        Assert.True(src.Loop);
        Assert.Equal(1f, src.Volume);
        Seconds(2f);
        Assert.True(src.IsPlaying);

        AudioManager.SetVolumeUniqueSE(AudioManager.SE.RakeLeveling, 0.5f);
        Assert.Equal(0.5f, src.Volume);
        AudioManager.PauseAllUniqueSE();
        Assert.True(src.IsPaused);
        // The source is paused at this point. Stopping has to clear the paused state as well, or a
        // later resume could bring the loop back.
        AudioManager.StopAll(0f);
        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);
        for (int i = 0; i < SoundManager.SE_MAX; i++) Assert.NotSame(src, Sound.GetSESource(i));
    }
}

public class SoundBeforeLoadingTests : GameHostTest
{
    [Fact]
    public void EffectsAskedForBeforeTheCatalogueIsLoadedAreSilent()
    {
        var obj = new SceneObject("Sound");
        var sound = obj.AddComponent<SoundManager>();
        obj.AddComponent<AudioManager>();
        // One frame starts the catalogue load but does not finish it, which is the state this test
        // needs.
        Frames(1);
        Assert.False(AudioManager.IsInitialized);
        AudioManager.PlaySE(AudioManager.SE.Coin);
        Assert.False(sound.GetSESource(0).IsPlaying);
        // Counting plays at the backend shows that the request was dropped and not merely played
        // without a clip.
        Assert.Equal(0, ((SilentAudioBackend)Host.Audio.Backend).PlayCount);

        var dup = new SceneObject("Again").AddComponent<SoundManager>();
        Assert.True(dup.IsRemoved);
        // The duplicate must step aside before it creates its sources, or its object would keep a
        // set of unused ones.
        Assert.Empty(dup.SceneObject.Components.OfType<AudioSource>());
    }
}

public class MusicTests : SoundTest
{
    /// <summary>
    /// The base constructor has already loaded the catalogue; both tracks are loaded on top, so
    /// that a switch never has to wait for a file.
    /// </summary>
    public MusicTests()
    {
        Preload(TRACK_A);
        Preload(TRACK_B);
    }

    [Fact]
    public void PlayingATrackLoopsItAtMusicVolume()
    {
        Sound.PlayBGM(TRACK_B, 0f, false);
        Assert.True(Sound.BgmSource.Loop);
        Assert.Equal(0.7f, Sound.BgmSource.Volume, 0.0001f);
        Seconds(2.5f); // beyond the clip's length
        Assert.True(Sound.BgmSource.IsPlaying);
    }

    [Fact]
    public void AFadedSwitchLowersTheOldTrackLinearlyInRealTimeThenStartsTheNewAtFullVolume()
    {
        Sound.PlayBGM(TRACK_A, 0f, false);
        Frames(30);
        Host.Clock.TimeScale = 0.25f; // the fade runs on real time
        Sound.PlayBGM(TRACK_B, 2f, false);
        // The first frame of the fade still has the full volume. Counted from there, the 2 s fade
        // takes 0.7 to 0.35 after 60 frames and to 0.175 after 90, and the old track is still on
        // after 117.
        Frames(1);
        Assert.Equal(0.7f, Sound.BgmSource.Volume, 0.001f);
        Frames(60);
        Assert.Equal(0.35f, Sound.BgmSource.Volume, 0.01f);
        Frames(30);
        Assert.Equal(0.175f, Sound.BgmSource.Volume, 0.01f);
        Frames(27);
        Assert.Equal("bgm", Sound.BgmSource.Clip!.Name);

        Frames(3);
        Assert.Equal("se_result_shamisen", Sound.BgmSource.Clip!.Name);
        Assert.True(Sound.BgmSource.IsPlaying);
        Assert.Equal(0.7f, Sound.BgmSource.Volume, 0.0001f);
        // The old track played 30 frames before the fade and 2 s during it, together 2.5 s. Its
        // position therefore advances in real time too, despite the time scale of 0.25.
        Assert.InRange(Sound.GetKeptBGMTime("bgm")!.Value, 2.45f, 2.55f);
    }

    [Fact]
    public void EachTrackResumesFromItsKeptPositionWhenAsked()
    {
        Sound.PlayBGM(TRACK_A, 0f, false);
        Seconds(3f);
        Sound.PlayBGM(TRACK_B, 0f, false);
        // Positions are kept under the clip's name, not its path, and a switch stores the position
        // of the track it replaces.
        Assert.InRange(Sound.GetKeptBGMTime("bgm")!.Value, 2.95f, 3.05f);
        Assert.Equal(0f, Sound.BgmSource.Time);

        Sound.PlayBGM(TRACK_A, 0f, fromTimeKept: true);
        Assert.InRange(Sound.BgmSource.Time, 2.95f, 3.05f);
        Sound.PlayBGM(TRACK_B, 0f, fromTimeKept: false);
        Sound.PlayBGM(TRACK_A, 0f, fromTimeKept: false);
        Assert.Equal(0f, Sound.BgmSource.Time);

        Sound.KeepBGMTime("", 5f);
        // Stored by hand so that the next line has something to overwrite: the stop writes the
        // current position, about 0, over the 7.
        Sound.KeepBGMTime("bgm", 7f);
        Sound.StopBGM(0f);
        Assert.False(Sound.BgmSource.IsPlaying);
        Assert.Equal(0f, Sound.GetKeptBGMTime("bgm")!.Value, 0.02f); // the stop keeps where it was
    }

    [Fact]
    public void TheIntervalLoopPausesBetweenPlaysUntilStopped()
    {
        Sound.PlayBGMLoopWithInterval(TRACK_B, 1f, false);
        var src = Sound.BgmSource;
        // The source must not loop by itself, because the manager restarts the clip after each
        // interval.
        Assert.False(src.Loop);
        Frames(1);
        Assert.True(src.IsPlaying);
        Seconds(1.1f);            // the 0.95 s clip has ended
        Assert.False(src.IsPlaying);
        // About 1.9 s have passed. The clip's 0.95 s and the 1 s interval end at about 1.95 s, so
        // it is still silent here and plays again at about 2.2 s.
        Seconds(0.8f);
        Assert.False(src.IsPlaying);
        Seconds(0.3f);            // the interval is over: it plays again
        Assert.True(src.IsPlaying);

        Sound.StopBGM(0f);
        Assert.False(Sound.IsIntervalLoopRunning);
        Seconds(3f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void AFadedStopEndsTheIntervalLoopToo()
    {
        Sound.PlayBGMLoopWithInterval(TRACK_B, 0.2f, false);
        Frames(2);
        Sound.StopBGM(0.5f);
        // Just longer than the 0.5 s fade. The 2 s that follow cover more than one clip and
        // interval, time enough for a surviving loop to start the track again.
        Seconds(0.6f);
        Assert.False(Sound.BgmSource.IsPlaying);
        Assert.False(Sound.IsIntervalLoopRunning);
        Seconds(2f);
        Assert.False(Sound.BgmSource.IsPlaying);
    }
}

public class SoundDataCountTests : GameProcessTest
{
    /// <summary>
    /// The clips come from a temporary folder of this test's own, so their lengths and reference
    /// counts do not depend on the game's files. Tests write their clips first and then call Start.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("courtspin-audio").FullName;
    private GameHost _host = null!;

    private void WriteClip(string path, byte[] bytes)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Game data checks are off because the folder holds nothing but the test's clips. A scene is
    /// loaded so that new scene objects have somewhere to go.
    /// </summary>
    private void Start()
    {
        _host = CreateHost(new GameOptions { InMemoryStore = true, AssetsRoot = _root, CheckGameData = false });
        _host.Scenes.Register("Test", _ => { });
        _host.Scenes.LoadSceneNow("Test");
    }

    private void Frames(int n) => _host.RunFrames(n, DT);

    public override void Dispose()
    {
        // The host is disposed of before its asset folder is deleted. If the deletion still fails
        // with an I/O error, the folder is left and the test result stands.
        base.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void NonPermanentClipsAreCountedAndUnloadedWithTheirLastUser()
    {
        WriteClip("Sound/BGM/track.wav", Courtspin.Tests.Engine.Audio.WavFiles.Pcm(0.3f));
        WriteClip("Sound/BGM/keep.wav", Courtspin.Tests.Engine.Audio.WavFiles.Pcm(0.3f));
        Start();
        var sound = new SceneObject("Sound").AddComponent<SoundManager>();
        sound.StartRoutine(sound.PreloadBGM("Sound/BGM/track", false, isLocal: true));
        sound.StartRoutine(sound.PreloadBGM("Sound/BGM/keep", true, isLocal: true));
        Frames(2);
        sound.StartRoutine(sound.PreloadBGM("Sound/BGM/track", false, isLocal: true));
        Frames(1);

        // Two preloads of one path share the clip and count 2. The first unload leaves it loaded
        // and the second removes it. Permanent clips are not counted at all, so theirs reads 0.
        Assert.Equal(2, sound.GetRefCount("Sound/BGM/track"));
        Assert.Equal(0, sound.GetRefCount("Sound/BGM/keep"));
        sound.UnloadSoundData("Sound/BGM/track");
        Assert.NotNull(sound.GetAudioClip("Sound/BGM/track"));
        sound.UnloadSoundData("Sound/BGM/track");
        Assert.Null(sound.GetAudioClip("Sound/BGM/track"));
        Assert.Equal(0, sound.GetRefCount("Sound/BGM/track"));
        // Unloading a path that was never loaded is accepted and does nothing that the test would
        // notice as an exception.
        sound.UnloadSoundData("never/loaded");

        // A package name is not supported: an empty entry, playing silently.
        sound.StartRoutine(sound.PreloadSE("Sound/BGM/track", false, isLocal: false));
        Frames(2);
        Assert.Null(sound.GetAudioClip("Sound/BGM/track"));
        // The request still gets a valid id, the first one, although there is no clip for its
        // source to play.
        Assert.Equal(0, sound.PlaySE("Sound/BGM/track", SoundManager.SEType.None, 1f, 0f));
        Assert.False(sound.GetSESource(0).IsPlaying);

        sound.UnloadSoundDataAll();
        Assert.Equal(0, sound.GetRefCount("Sound/BGM/track"));
        Assert.NotNull(sound.GetAudioClip("Sound/BGM/keep"));
    }
}

/// <summary>The catalogue's preload on a host of its own (the shared fixture has it loaded already).</summary>
public class CataloguePreloadTests : GameHostTest
{
    [Fact]
    public void Preloads_stopped_half_way_still_end_the_catalogue_load()
    {
        var obj = new SceneObject("Sound");
        var sound = obj.AddComponent<SoundManager>();
        obj.AddComponent<AudioManager>();
        // After one frame the total of 10 is already set but the loads are unfinished, so the
        // deactivation below interrupts them midway.
        Frames(1);
        Assert.Equal(10, AudioManager.loadedDenom);
        Assert.False(AudioManager.IsInitialized);

        // Deactivating the object stops the catalogue's routines with their loads still out.
        obj.SetActive(false);
        Frames(3);

        // The interrupted loads must still count as ended, or IsInitialized would stay false and
        // later effects would be refused.
        Assert.True(AudioManager.IsInitialized);
        obj.SetActive(true);
        AudioManager.PlaySE(AudioManager.SE.BtnPush);
        // Id 0 shows that the request was accepted as the first play; whether its clip was loaded
        // in time is not checked.
        Assert.Equal(0, AudioManager.SEIndexList[AudioManager.SE.BtnPush]);
    }
}
