/*
 * Checks how whole objects, lists, arrays and dictionaries are kept under a single key of the
 * key-value store. The tests write through the static entry points, look at the raw text in the
 * store and read the value back, or plant unreadable text and load that. The store is the
 * in-memory one that StoreTest hands to its host, and its FlushCount separates calls that merely
 * set an entry from calls that also commit it.
 */
using Xunit;
using ObjectPrefs = Zelkit.Utils.Prefs;

namespace Courtspin.Tests.Game.Data;

/// <summary>
/// Field order matters here: the first test expects the Name element ahead of Count in the XML, so
/// moving these declarations breaks it.
/// </summary>
public sealed class PrefsRecord
{
    public string Name = "";
    public int Count;
    public float Ratio;
    public PrefsMode Mode;
}

public enum PrefsMode { Off, On }

public class PrefsTests : StoreTest
{
    [Fact]
    public void An_object_is_one_xml_entry_and_reads_back()
    {
        // The ampersand has to be escaped in the XML, and 0.5 has to appear with a point as its
        // decimal sign; the enum is expected by name.
        ObjectPrefs.SetData("rec", new PrefsRecord { Name = "Ann & co", Count = -3, Ratio = 0.5f, Mode = PrefsMode.On });

        string xml = Store.GetString("rec");
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", xml);
        Assert.Contains("<PrefsRecord", xml);
        Assert.Contains("<Name>Ann &amp; co</Name>", xml);
        Assert.Contains("<Ratio>0.5</Ratio>", xml);
        Assert.Contains("<Mode>On</Mode>", xml);
        // A missing Count would give index -1 and fail as well, so this line checks that Count is
        // present as well as its place.
        Assert.True(xml.IndexOf("<Name>", StringComparison.Ordinal) < xml.IndexOf("<Count>", StringComparison.Ordinal));
        // SetData leaves the entry unflushed; committing is a separate step.
        Assert.Equal(0, Store.FlushCount);

        var back = ObjectPrefs.Load<PrefsRecord>("rec");
        Assert.NotNull(back);
        Assert.Equal(("Ann & co", -3, 0.5f, PrefsMode.On), (back!.Name, back.Count, back.Ratio, back.Mode));
    }

    /// <summary>
    /// The cases in turn: key never written, text that is not XML, XML with another root element,
    /// and a document type that declares an external entity. All of them must load as null, without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><Other><Name>x</Name></Other>")]
    [InlineData("<!DOCTYPE PrefsRecord [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><PrefsRecord><Name>&e;</Name></PrefsRecord>")]
    public void A_missing_or_unreadable_entry_loads_as_nothing(string? stored)
    {
        if (stored != null) Store.SetString("rec", stored);
        // Starts as a real object so that the null below proves the ref overload clears the
        // caller's variable.
        PrefsRecord? target = new();
        Assert.Null(ObjectPrefs.Load<PrefsRecord>("rec"));
        Assert.Null(ObjectPrefs.Load("rec", ref target));
        Assert.Null(target);
    }

    [Fact]
    public void Lists_and_arrays_round_trip_and_missing_ones_follow_their_rules()
    {
        var list = new List<int> { 3, 1, 2 };
        ObjectPrefs.SetData("list", list);
        ObjectPrefs.SetData("array", new[] { "a", "b" });

        var loadedList = new List<int>();
        Assert.Equal(new[] { 3, 1, 2 }, ObjectPrefs.Load("list", ref loadedList));
        Assert.Equal(new[] { 3, 1, 2 }, loadedList);
        string[]? loadedArray = null;
        Assert.Equal(new[] { "a", "b" }, ObjectPrefs.Load("array", ref loadedArray));

        // Missing entries differ by type: a list comes back empty, an array comes back null. Both
        // variables start filled, which shows that old content does not survive the load.
        var missingList = new List<int> { 9 };
        Assert.Empty(ObjectPrefs.Load("nope", ref missingList));
        Assert.Empty(missingList);
        string[]? missingArray = { "x" };
        Assert.Null(ObjectPrefs.Load("nope", ref missingArray));
        Assert.Null(missingArray);
    }

    [Fact]
    public void Dictionaries_are_stored_as_typed_entries_not_as_an_object_image()
    {
        var dict = new Dictionary<int, string> { [5] = "five", [-1] = "minus" };
        ObjectPrefs.SetData("dict", dict);

        string text = Store.GetString("dict");
        Assert.Contains("<Key>5</Key>", text);
        Assert.DoesNotContain("Version=", text);   // no assembly-qualified type names to act on

        var loaded = new Dictionary<int, string>();
        // Compared in enumeration order, so 5 must still come before -1: entries keep the
        // dictionary's order and are not sorted by key.
        Assert.Equal(new[] { (5, "five"), (-1, "minus") }, ObjectPrefs.Load("dict", ref loaded).Select(e => (e.Key, e.Value)));
        Assert.Equal(2, loaded.Count);
    }

    /// <summary>
    /// The last case is well-formed XML that repeats key 1. The whole dictionary then loads empty;
    /// the first of the two entries is not kept.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("AAEAAAD/////AQAAAAAAAAAEAQAAAA==")]   // a Base64 binary image from an older build
    [InlineData("<?xml version=\"1.0\"?><ArrayOfPrefsEntryOfInt32String><PrefsEntryOfInt32String><Key>1</Key></PrefsEntryOfInt32String><PrefsEntryOfInt32String><Key>1</Key></PrefsEntryOfInt32String></ArrayOfPrefsEntryOfInt32String>")]
    public void A_missing_or_unreadable_dictionary_loads_empty(string? stored)
    {
        if (stored != null) Store.SetString("dict", stored);
        var target = new Dictionary<int, string> { [1] = "old" };
        Assert.Empty(ObjectPrefs.Load("dict", ref target));
        Assert.Empty(target);
    }

    [Fact]
    public void Delete_check_and_the_wrappers_reach_the_same_store()
    {
        // Unlike SetData, the wrapper's Save flushes at once, so the count is 1 with no further
        // call.
        Prefs.Save("w", new PrefsRecord { Count = 4 });
        Assert.Equal(1, Store.FlushCount);
        Assert.True(ObjectPrefs.Check("w"));
        Assert.Equal(4, ZelPrefsUtil.Load<PrefsRecord>("w")!.Count);

        ZelPrefsUtil.Save("d", new Dictionary<string, int> { ["a"] = 1 });
        Assert.Equal(2, Store.FlushCount);
        var d = new Dictionary<string, int>();
        Assert.Equal(1, ZelPrefsUtil.Load("d", ref d)["a"]);

        Prefs.DeleteKey("w");
        Assert.False(Prefs.HasKey("w"));
        ObjectPrefs.Delete("never-there");
        ObjectPrefs.Save();
        // Two wrapper saves and the explicit Save make 3, so neither delete flushed, and deleting
        // an absent key went through quietly.
        Assert.Equal(3, Store.FlushCount);
    }
}
