namespace Courtspin.Engine;

/// <summary>
/// Implemented by plain objects filled from JSON (settings assets and nested values) that need to
/// derive run-time data from their fields; called once after all fields are set.
/// </summary>
public interface IAssetLoadCallback
{
    void OnAssetLoaded();
}
