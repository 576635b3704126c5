using Courtspin.Engine;

namespace Zelkit.Behaviour;

/// <summary>
/// Looks a component up among the objects of every loaded scene (the kept-across-scenes objects
/// first), the way lazily found singletons and "find the one instance" look-ups need it.
/// Walks the hierarchy: call it on demand, never per frame.
/// </summary>
public static class SceneSearch
{
    /// <summary>The first live, active T of the running host's loaded scenes, or null.</summary>
    public static T? FindFirst<T>() where T : class
    {
        var host = GameHost.Current;
        if (host == null) return null;
        var found = FindIn<T>(host.Scenes.PersistentScene);
        if (found != null) return found;
        var scenes = host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            found = FindIn<T>(scenes[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>();
            if (c != null && (c is not Component comp || SingletonLiveness.IsLive(comp))) return c;
        }
        return null;
    }
}
