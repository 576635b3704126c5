/*
 * Covers vibration feedback from the game's setting down to the device, and the brief screen
 * shake. The device is a recorder handed to the host through the options, so whatever the game, a
 * pattern player or the static Vibrator sends can be read back from it. Pattern tests build small
 * databases of their own, and one test loads the shipped one.
 */
using Courtspin.Engine;
using Utility.Vibrate;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class VibrationTests : GameHostTest
{
    private readonly RecordingVibrator _device = new();

    /// <summary>
    /// The recorder is created by a field initialiser, which runs before the base constructor, so
    /// it is ready whenever the options are requested.
    /// </summary>
    protected override GameOptions Options(int seed) => new() { InMemoryStore = true, Seed = seed, Vibrator = _device };

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void GameFeedbackVibratesOnlyWhenTheSettingIsOn(bool setting, int expected)
    {
        User.Data.IsVibrationActive = setting;
        GameSceneManager.Vibrate(20, 1519);
        Assert.Equal(expected, _device.Count);
        // The first argument reaches the device as the length in milliseconds: 20 with the setting
        // on, 0 with it off.
        Assert.Equal(20 * expected, _device.TotalMilliseconds);
    }

    [Fact]
    public void TheShippedPatternDatabaseLoads()
    {
        var db = VibrateDatabase.LoadDefault();
        Assert.NotEmpty(db.Data);
        var tap = db.Load("Tap");
        Assert.NotNull(tap);
        Assert.True(tap!.AndroidVibrateTime > 0f);
        Assert.Null(db.Load("tap")); // keys are case-sensitive
        // Keys must be unique, since a lookup returns the first match and would hide a later
        // pattern.
        Assert.Equal(db.Data.Select(d => d.Key).Distinct().Count(), db.Data.Count);
    }

    /// <summary>
    /// Fills the private list by reflection, so the name _data is part of this contract: after a
    /// rename GetField gives null and these tests fail.
    /// </summary>
    private static VibrateDatabase Db(params VibrateDatum[] data)
    {
        var db = new VibrateDatabase();
        typeof(VibrateDatabase).GetField("_data", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(db, data.ToList());
        return db;
    }

    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(0.0125f, 12)]
    public void APatternVibratesForItsWholeMilliseconds(float seconds, long expectedMs)
    {
        var player = new VibratePlayer(Db(new VibrateDatum("Hit", 1519, seconds, 0.1f)), () => true);
        player.Play("Hit");
        Assert.Equal(new[] { expectedMs }, _device.Recent());
    }

    [Fact]
    public void SwitchedOffPlaysNothingEvenForUnknownKeysAndUnknownKeysFailOtherwise()
    {
        bool on = false;
        // The switch is passed as a function and asked at each Play, so one player follows the
        // change below. It is asked before the key is looked up, which is why an unknown key
        // passes quietly while it is off.
        var player = new VibratePlayer(Db(new VibrateDatum("Hit", 1519, 0.02f, 0f), new VibrateDatum("Hit", 1, 0.5f, 0f)), () => on);
        player.Play("Nope");
        player.Play("Hit");
        Assert.Equal(0, _device.Count);

        on = true;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => player.Play("Nope"));
        Assert.Equal("key", e.ParamName);
        player.Play("Hit");
        Assert.Equal(20, _device.LastMilliseconds); // the first datum of a key wins
    }

    [Fact]
    public void TheRecorderKeepsCountsAndTheLatestLengths()
    {
        for (int i = 1; i <= 70; i++) Vibrator.Vibrate(i, 0);
        Assert.Equal(70, _device.Count);
        Assert.Equal(70 * 71 / 2, _device.TotalMilliseconds);
        var recent = _device.Recent();
        // The recorder keeps the latest 64 lengths, oldest first. Of 70 the first 6 are gone, so
        // the list runs from 7 to 70, while count and total still include all of them.
        Assert.Equal(64, recent.Length);
        Assert.Equal(7, recent[0]);
        Assert.Equal(70, recent[^1]);
    }

    [Fact]
    public void AScreenShakeMovesThePictureBrieflyThenSettles()
    {
        ScreenShake.Start(Host);
        var offsets = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Frames(1);
            offsets.Add(ScreenShake.GetOffset(Host).Length());
        }
        // The shake is still on after 8 frames and over after 10, when the offset is exactly zero
        // again.
        Assert.True(ScreenShake.IsShaking(Host));
        Assert.Contains(offsets, o => o > 1f);
        Assert.All(offsets, o => Assert.True(o <= ScreenShake.DEFAULT_AMPLITUDE * 1.5f));
        Frames(2);
        Assert.False(ScreenShake.IsShaking(Host));
        Assert.Equal(System.Numerics.Vector2.Zero, ScreenShake.GetOffset(Host));

        var other = CreateHost(new GameOptions { InMemoryStore = true });
        // The new host became current when it was created, so the fixture's host is made current
        // again before it shakes. The offset is asked for per host, and the other picture stays
        // still.
        Host.MakeCurrent();
        ScreenShake.Start(Host);
        Assert.Equal(System.Numerics.Vector2.Zero, ScreenShake.GetOffset(other));
    }
}
