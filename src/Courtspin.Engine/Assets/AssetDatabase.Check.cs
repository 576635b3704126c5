namespace Courtspin.Engine;

public sealed partial class AssetDatabase
{
    /// <summary>
    /// Reads the scene file at <paramref name="path"/> and everything it refers to (templates copied
    /// with "prefab", settings assets, materials, clips) the way loading the scene does, builds its
    /// objects into a scene of its own that nothing sees, and takes them down again. Nothing wakes,
    /// so no game code runs and nothing is saved; the render settings are not applied. A damaged or
    /// missing file anywhere on the way throws as <see cref="BuildScene(Scene, string)"/> would
    /// (<see cref="InvalidDataException"/> or <see cref="FileNotFoundException"/> naming the file).
    /// Templates and assets read on the way stay cached, as after a real load.
    /// </summary>
    public void CheckScene(string path)
    {
        var key = KeyOf(path);
        var previous = GameHost.Current;
        _host.MakeCurrent();
        bool wasSuppressed = _host.Scenes.SuppressAwake;
        _host.Scenes.SuppressAwake = true;
        List<SceneObject>? roots = null;
        try
        {
            using var doc = ParseFile(key);
            roots = new ObjectLoader(this, key, new Scene("(check) " + key)).BuildScene(doc.RootElement, new RenderSettings());
        }
        finally
        {
            // Never woken, so taking them down runs no hooks either.
            if (roots != null)
                foreach (var r in roots) r.DestroyNow();
            _host.Scenes.SuppressAwake = wasSuppressed;
            if (previous != null && previous != _host) previous.MakeCurrent();
        }
    }
}
