using System.Numerics;
using Courtspin.Engine;

public partial class Util
{
    /// <summary>What a tap ray hit: <see cref="isHit"/>, and the first hit when there is one.</summary>
    public struct RayCastResult
    {
        public bool isHit;
        public RaycastHit Hit;
    }

    /// <summary>Every interface element under the screen point that takes hits, top-most first (a new list).</summary>
    public static List<UIGraphic> RaycastUI(Vector2 screenPoint)
    {
        var results = new List<UIGraphic>();
        RaycastUI(screenPoint, results);
        return results;
    }

    /// <summary>Every interface element under the screen point that takes hits, top-most first, into <paramref name="results"/> (cleared first).</summary>
    public static List<UIGraphic> RaycastUI(Vector2 screenPoint, List<UIGraphic> results)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread.");
        host.UI.RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Casts a physics ray from <paramref name="camera"/> through the screen point (triggers not included).</summary>
    public static RayCastResult TapRaycast(Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(screenPoint);
        var result = new RayCastResult();
        result.isHit = camera.SceneObject.Host.Physics.Raycast(ray, float.PositiveInfinity, out result.Hit);
        return result;
    }
}
