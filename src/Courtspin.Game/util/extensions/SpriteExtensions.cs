using Courtspin.Engine;

namespace Zelkit.Extensions;

public static class SpriteExtensions
{
    /// <summary>Keeps the sprite's colour and replaces its alpha.</summary>
    public static void SetAlpha(this SpriteRenderer spriteRenderer, float alpha)
    {
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        spriteRenderer.Color = spriteRenderer.Color.WithAlpha(alpha);
    }
}
