using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The window closes in the middle of play (the quit path a window close takes); the next start finds everything.</summary>
public class WindowCloseTests
{
    [XvfbFact]
    public void Closing_the_window_mid_play_keeps_the_record_the_app_data_and_the_quit_time()
    {
        Assert.True(DesktopProgram.FindOnPath("xvfb-run") != null, "xvfb-run is missing on CI: .ci/run installs xvfb");
        var dir = Directory.CreateTempSubdirectory("courtspin-close");
        try
        {
            var db = SqliteKeyValueStore.DefaultDatabasePath(dir.FullName);
            using (var store = new SqliteKeyValueStore(db))
            {
                // A player who already has four shooters and some coins.
                store.SetFloat("User+Data_Coin", 500f);
                store.SetString("User+Data_MoneyDict_key", "1,2,3,4,5,6");
                store.SetInt("User+Data_MoneyDict_1", 4);
                store.Flush();
            }
            // The court is up after well under a second (launch logo and fade), so two seconds of real
            // time quit in the middle of play; --quit-after ends the frame loop where a window close does.
            var r = DesktopProgram.Run(["--quit-after", "2", "--verbose", "--data-dir", dir.FullName],
                wrapper: ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"], limit: TimeSpan.FromMinutes(1));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.True(r.Stderr.Contains("LoadScene MainGame", StringComparison.Ordinal), "the window closed before the court was up: " + r.Stderr[^Math.Min(2000, r.Stderr.Length)..]);

            using var after = new SqliteKeyValueStore(db);
            Assert.Equal(4, after.GetInt("User+Data_MoneyDict_1"));
            // The old float total was read, and saved back as a double.
            Assert.True(after.GetDouble("User+Data_Coin") >= 500d);
            Assert.Equal(-1f, after.GetFloat("User+Data_Coin", -1f));
            Assert.True(after.HasKey("app_data_dev"), "the app data was not saved");
            Assert.NotEqual("", after.GetString("User+Data_LastQuitDateTime"));
            Assert.True(after.GetInt("SC_Session") >= 1);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
