using System.Collections;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>Asks the review service to show its rating dialog; the service decides whether it appears.</summary>
public sealed class AppReview : Component
{
    private static AppReview? _inst;
    public static AppReview? Inst => _inst.Exists() && _inst!.SceneObject.Host == GameHost.Current ? _inst : null;

    protected override void Awake()
    {
        if (Inst != null && Inst != this)
        {
            DebugLog.LogError(GetType().Name + "が重複起動されました。（in " + SceneObject.Name + "）");
            SceneObject.Destroy(SceneObject);
            return;
        }
        _inst = this;
        Host.WhenDisposed(static host => { if (_inst?.BelongsTo(host) == true) _inst = null; });
    }

    protected override void OnDestroy()
    {
        if (_inst == this) _inst = null;
    }

    internal static void ResetProcessState() => _inst = null;

    public void Request() => StartRoutine(RequestProcess());

    /// <summary>
    /// <see cref="RequestProcess"/> as awaited steps owned by <paramref name="owner"/>: the same calls in
    /// the same frames, and it ends with the owner as a routine started on it would, but the engine pools
    /// its state, where a routine costs an iterator and a routine record per start. Every merge starts
    /// one, and a merge must not allocate.
    /// </summary>
    public static async GameTask RequestAsync(Component owner)
    {
        // The platform's review manager is the owner's host's review service.
        var manager = owner.SceneObject.Host.Services.Get<IReviewManager>();
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) await Steps.NextFrame(owner);
        if (request.Error != null || request.Result == null) return;
        var launch = manager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) await Steps.NextFrame(owner);
    }

    /// <summary>Routine: request a review flow and, when that succeeded, launch it. Reports nothing either way.</summary>
    public static IEnumerator RequestProcess()
    {
        // The platform's review manager is the running host's review service.
        var manager = (GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread, so there is no review service."))
            .Services.Get<IReviewManager>();
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != null || request.Result == null) yield break;
        var launch = manager.LaunchReviewFlow(request.Result);
        while (!launch.IsDone) yield return null;
    }
}
