namespace Zelkit.Utils;

/// <summary>An in-app review flow prepared by the review service, needed to launch it.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string flowId) { FlowId = flowId; }
    public string FlowId { get; }
}
