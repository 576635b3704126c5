/// <summary>Saving and loading whole objects, arrays, lists and dictionaries; each save also writes the store to the device.</summary>
public static class ZelPrefsUtil
{
    public static void Save<T>(string name, T instance) { Zelkit.Utils.Prefs.SetData(name, instance); Zelkit.Utils.Prefs.Save(); }
    /// <summary>
    /// The compiler picks this overload by the argument's static type: a variable typed T[] lands
    /// here, while the same array held as IEnumerable&lt;T&gt; goes to the single-object overload.
    /// </summary>
    public static void Save<T>(string name, T[] array) { Zelkit.Utils.Prefs.SetData(name, array); Zelkit.Utils.Prefs.Save(); }
    public static void Save<T>(string name, List<T> list) { Zelkit.Utils.Prefs.SetData(name, list); Zelkit.Utils.Prefs.Save(); }
    public static void Save<TKey, TValue>(string name, Dictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        // SetData must come first, because the Save call after it writes out what the store holds
        // by then.
        Zelkit.Utils.Prefs.SetData(name, dictionary);
        Zelkit.Utils.Prefs.Save();
    }

    /// <summary>
    /// The class constraint makes Load&lt;int&gt; a compile error, although Save accepts an int.
    /// </summary>
    public static T? Load<T>(string name) where T : class => Zelkit.Utils.Prefs.Load<T>(name);
    /// <summary>
    /// The caller's variable is passed on by reference, so Prefs.Load can assign it as well as
    /// return a result.
    /// </summary>
    public static T[]? Load<T>(string name, ref T[]? array) => Zelkit.Utils.Prefs.Load(name, ref array);
    public static List<T> Load<T>(string name, ref List<T> list) => Zelkit.Utils.Prefs.Load(name, ref list);
    public static Dictionary<TKey, TValue> Load<TKey, TValue>(string name, ref Dictionary<TKey, TValue> dictionary) where TKey : notnull
        => Zelkit.Utils.Prefs.Load(name, ref dictionary);

    public static void Delete(string name) => Zelkit.Utils.Prefs.Delete(name);
    public static bool Check(string name) => Zelkit.Utils.Prefs.Check(name);
}
