/*
 * Switches a marker's images on and off: Output picks between the next and cleared looks, while
 * SetBoss controls the boss mark independently.
 */
using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>One marker of the stage-progress row: a next look, a cleared look and a boss mark.</summary>
public sealed class ProgressPoint : Component
{
    public UIImage? _nextImage;
    public UIImage? _clearImage;
    public UIImage? _bossImage;

    public void Output(ProgressState state)
    {
        switch (state)
        {
            case ProgressState.Cleared: Show(_clearImage, true); Show(_nextImage, false); break;
            case ProgressState.Next: Show(_nextImage, true); Show(_clearImage, false); break;
            case ProgressState.None: Show(_nextImage, false); Show(_clearImage, false); break;
            // Undefined, the value of an unfilled array slot, lands here and throws before any
            // image changes.
            default: throw new ArgumentOutOfRangeException("progressState", state, "A progress marker is None, Next or Cleared.");
        }
    }

    public void SetBoss(bool isBossStage) => Show(_bossImage, isBossStage);

    /// <summary>
    /// An unassigned image is skipped, so a marker may lack a look.
    /// </summary>
    private static void Show(UIImage? image, bool shown) => image?.SceneObject.SetActive(shown);
}
