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

    /// <summary>Saves now: state, store written to the device, taken out of the queue.</summary>
    public void SavePrefs()
    {
        SetData();
        GameHost.Current?.Store.Flush();
        Zelkit.Manager.SaveLoadManager.Release(this);
        IsInput = false;
    }
}
