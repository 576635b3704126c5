using System.Collections;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>An in-app review flow prepared by the review service, needed to launch it.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string flowId) { FlowId = flowId; }
    public string FlowId { get; }
}

/// <summary>An asynchronous review-service call: done once <see cref="IsDone"/>; <see cref="Error"/> is null on success.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public ReviewInfo? Result { get; private set; }

    public void Complete(ReviewInfo? result, string? error = null)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The phone's in-app review service: request a review flow, then launch it.</summary>
public interface IReviewManager
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The review service of platforms without one (the desktop, tests): answers on the next frame,
/// writes each call to the debug log and keeps it in <see cref="Calls"/> so it can be inspected.
/// Set <see cref="FailRequests"/> to make requests report an error (no flow is launched then).
/// </summary>
public sealed class LocalReviewManager : IReviewManager
{
    private static readonly List<string> _calls = new();
    private static int _flows;

    /// <summary>Calls made in this process, oldest first ("RequestReviewFlow", "LaunchReviewFlow flow-1", …).</summary>
    public static IReadOnlyList<string> Calls => _calls;

    public static bool FailRequests { get; set; }

    public static void ClearCalls()
    {
        _calls.Clear();
        _flows = 0;
    }

    public ReviewOperation RequestReviewFlow()
    {
        Record("RequestReviewFlow");
        var op = new ReviewOperation();
        var host = GameHost.Current!;
        if (FailRequests) host.Post(() => op.Complete(null, "review service unavailable"));
        else
        {
            var info = new ReviewInfo("flow-" + (++_flows));
            host.Post(() => op.Complete(info));
        }
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        Record("LaunchReviewFlow " + info.FlowId);
        var op = new ReviewOperation();
        GameHost.Current!.Post(() => op.Complete(info));
        return op;
    }

    private static void Record(string call)
    {
        _calls.Add(call);
        DebugLog.Log("AppReview (local review service): " + call);
    }
}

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

    /// <summary>
    /// <see cref="RequestProcess"/> as awaited steps: the same calls in the same frames, but the engine
    /// pools its state, where a routine costs an iterator and a routine record per start. Every merge
    /// starts one, and a merge must not allocate.
    /// </summary>
    public static async GameTask RequestAsync()
    {
        var manager = ManagerFactory();
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) await Steps.NextFrame();
        if (request.Error != null || request.Result == null) return;
        var launch = manager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) await Steps.NextFrame();
    }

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
