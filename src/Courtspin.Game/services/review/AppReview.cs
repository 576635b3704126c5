using System.Collections;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>Asks the review service to show its rating dialog; the service decides whether it appears.</summary>
public sealed class AppReview : Component
{
    private static AppReview? _inst;
    public static AppReview? Inst => _inst.Exists() && _inst!.SceneObject.Host == GameHost.Current ? _inst : null;

    /// <summary>Makes the review manager of each request (the platform's service; the local one by default).</summary>
    public static Func<IReviewManager> ManagerFactory { get; set; } = static () => new LocalReviewManager();

    protected override void Awake()
    {
        if (Inst != null && Inst != this)
        {
            DebugLog.LogError(GetType().Name + "が重複起動されました。（in " + SceneObject.Name + "）");
            SceneObject.Destroy(SceneObject);
            return;
        }
        _inst = this;
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    public void Request() => StartRoutine(RequestProcess());

    /// <summary>Routine: request a review flow and, when that succeeded, launch it. Reports nothing either way.</summary>
    public static IEnumerator RequestProcess()
    {
        var manager = ManagerFactory();
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != null || request.Result == null) yield break;
        var launch = manager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) yield return null;
    }
}
