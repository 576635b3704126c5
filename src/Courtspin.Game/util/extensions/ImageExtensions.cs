using Courtspin.Engine;

namespace Zelkit.Extensions;

public static class ImageExtensions
{
    /// <summary>Keeps the image's colour and replaces its alpha.</summary>
    public static void SetAlpha(this UIImage image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = image.Color.WithAlpha(alpha);
    }
}
