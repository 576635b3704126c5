namespace Courtspin.Engine;

/// <summary>
/// Something the interface draws, laid out by the <see cref="UIRect"/> on the same object (without
/// one it is a zero-size point and takes no hits). Enabled graphics on active objects register
/// with <see cref="UISystem"/>; the front end draws them from <see cref="UISystem.GetDrawList"/>.
/// Subclasses that override OnEnable or OnDisable must call the base.
/// </summary>
public abstract class UIGraphic : Component
{
    public ColorF Color = ColorF.White;
    /// <summary>Takes pointer hits. A fully transparent <see cref="Color"/> still does (an invisible touch area).</summary>
    public bool RaycastTarget = true;

    [NonSerialized] internal int RegistryIndex = -1;

    /// <summary>Registered with the interface system (enabled, on an active object of a scene).</summary>
    internal bool Registered => RegistryIndex >= 0;

    /// <summary>Product of the alphas of the enabled <see cref="UIGroup"/>s on this object and its ancestors.</summary>
    public float Alpha => UISystem.GroupAlpha(SceneObject);

    /// <summary>The rectangle in canvas coordinates (that of the object's <see cref="UIRect"/>).</summary>
    public Rect GetCanvasRect() => Host.UI.GetCanvasRect(Transform);

    /// <summary>False when drawing it would put nothing on screen whatever the group alpha.</summary>
    internal virtual bool DrawsSomething => Color.A > 0;

    protected internal override void OnEnable() => Host.UI.RegisterGraphic(this);
    protected internal override void OnDisable() => Host.UI.UnregisterGraphic(this);
}
