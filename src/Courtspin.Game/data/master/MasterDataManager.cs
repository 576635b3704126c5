using Courtspin.Engine;

/// <summary>Formats the loaded master tables once per process when its object starts.</summary>
public sealed class MasterDataManager : Component
{
    public static bool IsInitialized = false;

    protected override void Start()
    {
        if (IsInitialized) return;
        FormatAllData();
        IsInitialized = true;
    }

    /// <summary>No table of this game needs formatting at start.</summary>
    public void FormatAllData() { }
}
