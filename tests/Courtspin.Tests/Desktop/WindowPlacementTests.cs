using Courtspin.Desktop;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The window's placement file: what is read back from it, and how it is fitted onto the monitors there are.</summary>
public class WindowPlacementTests
{
    private static WindowPlacement Parse(string json, List<string> log) => WindowPlacement.Parse(json, log.Add);

    public static TheoryData<string, WindowPlacement, string?> Files => new()
    {
        { """{"x": 200, "y": 100, "width": 600, "height": 800, "fullscreen": true}""", new(200, 100, 600, 800, true, true), null },
        { """{"x": -1600, "y": 0, "width": 540, "height": 960, "fullscreen": false}""", new(-1600, 0, 540, 960, false, true), null },
        // at and past the limits of each value
        { """{"x": 0, "y": 0, "width": 180, "height": 320, "fullscreen": false}""", new(0, 0, 180, 320, false, true), null },
        { """{"x": 0, "y": 0, "width": 179, "height": 320, "fullscreen": false}""", new(0, 0, 540, 320, false, true), "width" },
        { """{"x": 0, "y": 0, "width": 540, "height": 16385, "fullscreen": false}""", new(0, 0, 540, 960, false, true), "height" },
        { """{"x": 65537, "y": 0, "width": 540, "height": 960, "fullscreen": false}""", new(0, 0, 540, 960, false, false), "x" },
        // wrong kinds: a half position is no position; a fraction is not a pixel
        { """{"x": "left", "y": 40, "width": 540.5, "height": 960, "fullscreen": 1}""", new(0, 0, 540, 960, false, false), "width, fullscreen, x" },
        { """{"width": 600, "height": 800}""", new(0, 0, 600, 800, false, false), "fullscreen, x, y" },
        // not a placement at all
        { "[1, 2, 3]", WindowPlacement.Default, "not a set of values" },
        { "{\"x\": 20, \"y\"", WindowPlacement.Default, "not readable" },
        { "", WindowPlacement.Default, "not readable" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_back_with_every_value_range_checked_and_damage_named_in_one_line(string json, WindowPlacement expected, string? complaint)
    {
        var log = new List<string>();
        Assert.Equal(expected, Parse(json, log));
        if (complaint == null) Assert.Empty(log);
        else
        {
            var line = Assert.Single(log);
            Assert.Contains(complaint, line);
            Assert.StartsWith("window.json: ", line);
        }
    }

    [Fact]
    public void Saved_placements_read_back_the_same_and_a_missing_file_is_a_first_start()
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-window");
        try
        {
            var path = WindowPlacement.PathIn(dir.FullName);
            var log = new List<string>();
            Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(path, log.Add));
            var placement = new WindowPlacement(-300, 25, 720, 1280, true, true);
            Assert.True(placement.Save(path, log.Add));
            Assert.Equal(placement, WindowPlacement.Load(path, log.Add));
            Assert.Empty(log);
            Assert.False(File.Exists(path + ".tmp"));

            // A folder that cannot take the file is said, never thrown.
            Assert.False(placement.Save(Path.Combine(dir.FullName, "gone", "window.json"), log.Add));
            Assert.Contains("could not be written", Assert.Single(log));
        }
        finally { dir.Delete(recursive: true); }
    }

    private static readonly MonitorArea PRIMARY = new(0, 0, 1920, 1080);
    private static readonly MonitorArea LEFT = new(-1280, 0, 1280, 1024);

    public static TheoryData<WindowPlacement, MonitorArea[], WindowPlacement> Fits => new()
    {
        // on the primary monitor, inside: as it was
        { new(100, 50, 540, 960, false, true), [PRIMARY], new(100, 50, 540, 960, false, true) },
        // hanging over the right edge: pulled back on
        { new(1700, 50, 540, 960, false, true), [PRIMARY], new(1380, 50, 540, 960, false, true) },
        // mostly on the left monitor: stays there
        { new(-900, 100, 540, 960, true, true), [PRIMARY, LEFT], new(-900, 64, 540, 960, true, true) },
        // the left monitor was unplugged: centred on the primary one
        { new(-900, 100, 540, 960, true, true), [PRIMARY], new(690, 60, 540, 960, true, true) },
        // taller than the monitor it goes on: no taller than it
        { new(10, 10, 600, 1400, false, true), [PRIMARY], new(10, 0, 600, 1080, false, true) },
        // no stored position: the system places it, only the size is fitted
        { new(0, 0, 540, 1200, false, false), [PRIMARY], new(0, 0, 540, 1080, false, false) },
        // no monitor known: nothing to fit onto
        { new(5000, 5000, 540, 960, false, true), [], new(5000, 5000, 540, 960, false, true) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_fitted_onto_a_monitor_that_exists(WindowPlacement stored, MonitorArea[] monitors, WindowPlacement expected)
        => Assert.Equal(expected, stored.FitOnto(monitors));
}
