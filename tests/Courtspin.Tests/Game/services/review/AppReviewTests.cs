/*
 * Checks the AppReview component against the local review service, which records its calls as
 * text. Request asks the service for a flow and launches it in a later step, so the tests run a
 * few frames before they read the calls.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class AppReviewTests : GameHostTest
{
    // The host's review service is the local one, made for each host.
    private LocalReviewManager Service => (LocalReviewManager)Host.Services.Get<IReviewManager>();

    [Fact]
    public void ARequestAsksForAFlowThenLaunchesItAndLogsBoth()
    {
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        // Order matters: the launch names the flow that the request returned.
        Assert.Equal(new[] { "RequestReviewFlow", "LaunchReviewFlow flow-1" }, Service.Calls);
        Assert.Contains(Host.Log.Recent, l => l.Message.Contains("LaunchReviewFlow flow-1"));
    }

    [Fact]
    public void AFailedRequestLaunchesNothingAndReportsNothing()
    {
        // With the request failing there is no flow to launch, and the failure must not be logged
        // as an error.
        Service.FailRequests = true;
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        Assert.Equal(new[] { "RequestReviewFlow" }, Service.Calls);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    /// <summary>
    /// The duplicate destroys its whole object, not just the component, and logs an error that ends
    /// with the object's name. The first component stays as Inst.
    /// </summary>
    [Fact]
    public void ASecondReviewComponentSaysSoAndRemovesItsObject()
    {
        var first = new SceneObject("Review").AddComponent<AppReview>();
        var dupObject = new SceneObject("Again");
        dupObject.AddComponent<AppReview>();
        Frames(1);
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(first, AppReview.Inst);
        Assert.Contains(Host.Log.Recent, l => l.Kind == LogKind.Error && l.Message == "AppReviewが重複起動されました。（in Again）");
    }
}
