using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// Base of data objects saved through the deferred-save queue: <see cref="Enqueue"/> any number
/// of times, saved once at the end of the frame.
/// </summary>
public abstract class GameData : Operator, Zelkit.Manager.SaveLoadManager.IGameData
{
    public bool IsInput { get; private set; }

    /// <summary>Writes the object's state to the store (without writing the store to the device).</summary>
    public abstract void SetData();
    public abstract void LoadData();

    /// <summary>Queues the object for the end-of-frame save unless it already waits.</summary>
    public void Enqueue()
    {
        if (IsInput) return;
        Zelkit.Manager.SaveLoadManager.AddSaveData(this);
        IsInput = true;
    }

    public void SetSave()
    {
        SetData();
        IsInput = false;
    }

    void Zelkit.Manager.SaveLoadManager.IGameData.Save() => SetSave();

    // The object layer of the store, for the SetData and LoadData of derived records.
    protected static void SetPrefs<T>(string name, T instance) => Prefs.SetData(name, instance);
    protected static void SetPrefs<T>(string name, T[] array) => Prefs.SetData(name, array);
    protected static void SetPrefs<T>(string name, List<T> list) => Prefs.SetData(name, list);
    protected static T? LoadPrefs<T>(string name, ref T? instance) where T : class => Prefs.Load(name, ref instance);
    protected static T[]? LoadPrefs<T>(string name, ref T[]? array) => Prefs.Load(name, ref array);
    protected static List<T> LoadPrefs<T>(string name, ref List<T> list) => Prefs.Load(name, ref list);
    protected static void DeletePrefs(string name) => Prefs.Delete(name);
    protected static bool Check(string name) => Prefs.Check(name);

    /// <summary>Saves now: state, store written to the device, taken out of the queue.</summary>
    public void SavePrefs()
    {
        SetData();
        GameHost.Current?.Store.Flush();
        Zelkit.Manager.SaveLoadManager.Release(this);
        IsInput = false;
    }
}
