using Courtspin.Engine;

namespace Courtspin.Desktop;

/// <summary>
/// What the window shows from the moment it opens until the renderers are ready: the first scene's
/// background. Building the renderers (every shader variant, the fonts) takes a few tenths of a
/// second, and a window left unpainted that long is a black flash before the splash.
/// </summary>
internal static class FirstPicture
{
    /// <summary>
    /// The colour of the front-most plain, opaque interface image that covers the whole screen: what
    /// the eye sees behind everything smaller. Null when no such image exists.
    /// </summary>
    public static ColorF? BackgroundOf(GameHost host)
    {
        var ui = host.UI;
        var drawn = new List<UIGraphic>();
        ui.GetDrawList(drawn);
        var screen = new Rect(0, 0, host.Screen.Width, host.Screen.Height);
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (drawn[i] is not UIImage { Sprite: "" } image) continue;
            if (image.Fill != ImageFill.None && image.FillAmount < 1f) continue;
            var color = ui.GetEffectiveColor(image);
            if (color.A < 1f) continue;
            var rect = ui.CanvasToScreen(ui.GetDrawRect(image));
            if (rect.XMin <= screen.XMin && rect.YMin <= screen.YMin && rect.XMax >= screen.XMax && rect.YMax >= screen.YMax)
                return color;
        }
        return null;
    }
}
