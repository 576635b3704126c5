using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// Whole objects as one text entry of the host's key-value store: the class library's XML object
/// form for single objects, lists and arrays, and an XML list of key/value entries for
/// dictionaries. Nothing is cached and nothing reaches the disk until <see cref="Save"/>.
/// <para>
/// Dictionaries were once stored as a binary object image in Base64. Such an image names the
/// types to build, so reading one from a file anybody can edit could run arbitrary code; the
/// entry list below names no types and reads back only as the key and value types the caller
/// asks for. <see cref="Binary_Serialize{TKey, TValue}"/> keeps its name for its callers.
/// </para>
/// </summary>
public static class Prefs
{
    private static readonly XmlWriterSettings WRITER_SETTINGS = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
    };

    // Saved text is outside input: no document types, no external entities.
    private static readonly XmlReaderSettings READER_SETTINGS = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    private static IKeyValueStore Store
        => GameHost.Current?.Store ?? throw new InvalidOperationException("No game host runs on this thread, so there is no save store to use.");

    // ---- single objects ---------------------------------------------------------------

    /// <summary>Stores the XML form of <paramref name="instance"/> under <paramref name="name"/>.</summary>
    public static void SetData<T>(string name, T instance) => Store.SetString(name, UTF8_Serialize(instance));

    /// <summary>The object stored under <paramref name="name"/>; null when there is none or it does not read back as a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string name) where T : class
    {
        var store = Store;
        if (!store.HasKey(name)) return null;
        try { return UTF8_Deserialize<T>(store.GetString(name)); }
        catch (InvalidOperationException) { return null; }
        catch (XmlException) { return null; }
    }

    /// <summary><see cref="Load{T}(string)"/>, also stored into <paramref name="instance"/>.</summary>
    public static T? Load<T>(string name, ref T? instance) where T : class => instance = Load<T>(name);

    // ---- lists and arrays -------------------------------------------------------------

    public static void SetData<T>(string name, List<T> list) => Store.SetString(name, UTF8_Serialize(list));

    public static void SetData<T>(string name, T[] array) => Store.SetString(name, UTF8_Serialize(array));

    /// <summary>The stored list, or a new empty one when there is none (or it does not read back); also stored into <paramref name="list"/>.</summary>
    public static List<T> Load<T>(string name, ref List<T> list) => list = Load<List<T>>(name) ?? new List<T>();

    /// <summary>The stored array, or null; also stored into <paramref name="array"/>.</summary>
    public static T[]? Load<T>(string name, ref T[]? array) => array = Load<T[]>(name);

    // ---- dictionaries -----------------------------------------------------------------

    public static void SetData<TKey, TValue>(string name, Dictionary<TKey, TValue> dictionary) where TKey : notnull
        => Store.SetString(name, Binary_Serialize(dictionary));

    /// <summary>The stored dictionary, or a new empty one when there is none (or it does not read back); also stored into <paramref name="dictionary"/>.</summary>
    public static Dictionary<TKey, TValue> Load<TKey, TValue>(string name, ref Dictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        var store = Store;
        Dictionary<TKey, TValue>? loaded = null;
        if (store.HasKey(name))
        {
            try { loaded = Binary_Deserialize<TKey, TValue>(store.GetString(name)); }
            catch (InvalidOperationException) { }
            catch (XmlException) { }
            catch (ArgumentException) { }
        }
        return dictionary = loaded ?? new Dictionary<TKey, TValue>();
    }

    // ---- text forms -------------------------------------------------------------------

    /// <summary>The XML form: declaration, a root element named after the type, one element per public field or property.</summary>
    public static string UTF8_Serialize<T>(T obj)
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, WRITER_SETTINGS))
            new XmlSerializer(typeof(T)).Serialize(writer, obj);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>Reads the XML form back; throws <see cref="InvalidOperationException"/> when the text is not a <typeparamref name="T"/>.</summary>
    public static T? UTF8_Deserialize<T>(string str)
    {
        using var reader = XmlReader.Create(new StringReader(str), READER_SETTINGS);
        return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
    }

    /// <summary>
    /// The dictionary form: the XML form of its entries (key and value per entry, in enumeration order).
    /// The text names no types, so it can only ever build the key and value types asked for.
    /// </summary>
    public static string Binary_Serialize<TKey, TValue>(Dictionary<TKey, TValue> obj) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(obj);
        var entries = new List<PrefsEntry<TKey, TValue>>(obj.Count);
        foreach (var (k, v) in obj) entries.Add(new PrefsEntry<TKey, TValue> { Key = k, Value = v });
        return UTF8_Serialize(entries);
    }

    /// <summary>Reads the dictionary form back; a repeated key throws <see cref="ArgumentException"/>.</summary>
    public static Dictionary<TKey, TValue> Binary_Deserialize<TKey, TValue>(string str) where TKey : notnull
    {
        var entries = UTF8_Deserialize<List<PrefsEntry<TKey, TValue>>>(str) ?? new();
        var result = new Dictionary<TKey, TValue>(entries.Count);
        foreach (var e in entries)
        {
            if (e.Key is null) throw new InvalidOperationException("A stored dictionary entry has no key.");
            result.Add(e.Key, e.Value!);
        }
        return result;
    }

    // ---- store ------------------------------------------------------------------------

    /// <summary>Writes the store's pending changes to the device.</summary>
    public static void Save() => Store.Flush();

    public static void Delete(string name)
    {
        var store = Store;
        if (store.HasKey(name)) store.DeleteKey(name);
    }

    public static bool Check(string name) => Store.HasKey(name);
}
