/// <summary>Objects in the store as XML text (the older entry points).</summary>
public static class Prefs
{
    /// <summary>Stores the XML form of <paramref name="instance"/> and writes the store to the device.</summary>
    public static void Save<T>(string name, T instance)
    {
        Zelkit.Utils.Prefs.SetData(name, instance);
        Zelkit.Utils.Prefs.Save();
    }

    public static T? Load<T>(string name) where T : class => Zelkit.Utils.Prefs.Load<T>(name);

    public static void DeleteKey(string name) => Zelkit.Utils.Prefs.Delete(name);

    public static bool HasKey(string name) => Zelkit.Utils.Prefs.Check(name);
}
