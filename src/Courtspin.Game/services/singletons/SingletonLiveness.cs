using Courtspin.Engine;

namespace Zelkit.Behaviour;

/// <summary>Liveness rules shared by the singleton bases.</summary>
public static class SingletonLiveness
{
    /// <summary>
    /// A registered component counts only while it exists, was not removed as a duplicate and belongs
    /// to the running host: a component left over from an earlier host (tests start one per case)
    /// is stale and must not block a new registration.
    /// </summary>
    public static bool IsLive(Component? c)
    {
        if (!c.Exists()) return false;
        if (c is ComponentBase b && b.IsRemoved) return false;
        return c!.SceneObject.Host == GameHost.Current;
    }

    /// <summary>The error raised when a required singleton is missing: "<c>Name</c> is not exists!!".</summary>
    public static InvalidOperationException Missing(string className) => new(className + " is not exists!!");
}
