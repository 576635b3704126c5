using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The review service of platforms without one (the desktop, tests): answers on the next frame,
/// writes each call to the debug log and keeps it in <see cref="Calls"/> so it can be inspected.
/// Set <see cref="FailRequests"/> to make requests report an error (no flow is launched then).
/// One per host: the host's review service unless the front end gave another.
/// </summary>
public sealed class LocalReviewManager : IReviewManager
{
    private readonly List<string> _calls = new();
    private int _flows;

    /// <summary>Calls made to this service, oldest first ("RequestReviewFlow", "LaunchReviewFlow flow-1", …).</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool FailRequests { get; set; }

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

    private void Record(string call)
    {
        _calls.Add(call);
        DebugLog.Log("AppReview (local review service): " + call);
    }
}
