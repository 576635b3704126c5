namespace Zelkit.Utils;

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
