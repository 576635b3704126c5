namespace Courtspin.Engine;

/// <summary>
/// Root of an interface tree. Its rectangle is the whole logical screen; everything under it is
/// laid out in canvas units (origin at the screen centre, y up) by <see cref="UIRect"/>s.
/// Canvases draw in <see cref="SortOrder"/> order (higher on top; ties: the one enabled later on top).
/// The canvas object's own transform is ignored.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>
    /// The screen size the interface was authored for. Content is scaled by <see cref="ScaleFactor"/>
    /// so the reference area always fits the logical screen (1 at the default 1080 × 1920).
    /// </summary>
    public float ReferenceWidth = 1080;
    public float ReferenceHeight = 1920;

    [NonSerialized] internal long RegistrationSerial;

    /// <summary>Canvas units per authored unit: min(screen width / reference width, screen height / reference height).</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Host.Screen;
            if (ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1f;
            return MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);
        }
    }

    protected internal override void OnEnable() => Host.UI.RegisterCanvas(this);
    protected internal override void OnDisable() => Host.UI.UnregisterCanvas(this);
}
