using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class AppReviewTests : HostTest
{
    public AppReviewTests()
    {
        LocalReviewManager.ClearCalls();
        LocalReviewManager.FailRequests = false;
    }

    public override void Dispose()
    {
        LocalReviewManager.FailRequests = false;
        base.Dispose();
    }

    [Fact]
    public void ARequestAsksForAFlowThenLaunchesItAndLogsBoth()
    {
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        Assert.Equal(new[] { "RequestReviewFlow", "LaunchReviewFlow flow-1" }, LocalReviewManager.Calls);
        Assert.Contains(Host.Log.Recent, l => l.Message.Contains("LaunchReviewFlow flow-1"));
    }

    [Fact]
    public void AFailedRequestLaunchesNothingAndReportsNothing()
    {
        LocalReviewManager.FailRequests = true;
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        Assert.Equal(new[] { "RequestReviewFlow" }, LocalReviewManager.Calls);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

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
