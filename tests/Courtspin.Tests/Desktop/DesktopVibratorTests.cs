/*
 * Plays named vibration patterns through a VibratePlayer and reads the outcome from the host:
 * ScreenShake for the picture, Input.TakeRumble for the pad. Options hands the host the test's own
 * device, so the test can also read how often it was used. A pad has to be connected before Play
 * for a rumble to be waiting; the shake comes either way.
 */
using Courtspin.Desktop;
using Courtspin.Engine;
using Courtspin.Tests.Game;
using Utility.Vibrate;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The desktop's vibration motor on a headless host: the picture shakes, and a plugged-in pad is asked to rumble.</summary>
public class DesktopVibratorTests : GameHostTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the device exists even if Options is
    /// called while the base class is being built.
    /// </summary>
    private readonly DesktopVibrator _device = new();

    protected override GameOptions Options(int seed) => new() { InMemoryStore = true, Seed = seed, Vibrator = _device };

    [Theory]
    [InlineData("Tap", 0.02f)]
    [InlineData("Merge", 0.08f)]
    public void A_vibration_pattern_rumbles_the_pad_for_its_length_beside_the_shake(string pattern, float seconds)
    {
        new InputScript(Host).ConnectPad();
        var player = new VibratePlayer(VibrateDatabase.LoadDefault(), () => true);
        player.Play(pattern);

        Assert.True(ScreenShake.IsShaking(Host));
        Assert.True(Host.Input.TakeRumble(out var rumble));
        Assert.Equal(new Rumble(DesktopVibrator.RUMBLE_STRENGTH, seconds), rumble);
        Assert.False(Host.Input.TakeRumble(out _)); // taken once
    }

    [Fact]
    public void Without_a_pad_only_the_picture_shakes_and_the_vibration_setting_still_rules()
    {
        var player = new VibratePlayer(VibrateDatabase.LoadDefault(), () => true);
        player.Play("Boost");
        Assert.True(ScreenShake.IsShaking(Host));
        Assert.False(Host.Input.TakeRumble(out _));

        new InputScript(Host).ConnectPad();
        // The first Boost left the picture shaking; without this stop the check below would see
        // that old shake.
        ScreenShake.Stop(Host);
        new VibratePlayer(VibrateDatabase.LoadDefault(), () => false).Play("Boost");
        Assert.False(ScreenShake.IsShaking(Host));
        Assert.False(Host.Input.TakeRumble(out _));
        // Only the first Boost reached the device: the second player's setting callback answers
        // false, so the count is 1, not 2.
        Assert.Equal(1, _device.Count);
    }
}
