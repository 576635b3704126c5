namespace Zelkit.Utils;

/// <summary>The phone's in-app review service: request a review flow, then launch it.</summary>
public interface IReviewManager
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
