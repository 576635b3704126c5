namespace Courtspin.Engine;

/// <summary>
/// A window into a small 3D model inside the interface (a shop icon, a turning preview). The
/// renderers under <see cref="Model"/> are drawn by the front end into this graphic's rectangle,
/// with a camera of their own framing the model's bounds, in the interface's draw order; the world
/// pass never draws them. <see cref="UIGraphic.Color"/> is the background behind the model
/// (transparent by default).
/// </summary>
public sealed class UIModelView : UIGraphic
{
    /// <summary>Root of the model (usually a child of this object); null or inactive = nothing drawn.</summary>
    public SceneObject? Model;
    /// <summary>Turn of the model about the vertical axis, in degrees; advanced by <see cref="SpinDegreesPerSecond"/>.</summary>
    public float Yaw;
    /// <summary>How fast the model turns, on unscaled time so a paused game still shows it turning.</summary>
    public float SpinDegreesPerSecond;
    /// <summary>Camera elevation above the model's centre, in degrees.</summary>
    public float Pitch = 20f;
    /// <summary>
    /// Fraction of the rectangle left empty around the fitted model: the model spans 1 − Padding of
    /// the rectangle's width or height, whichever it reaches first (clamped to 0…0.9 when drawn).
    /// </summary>
    public float Padding = 0.1f;
    /// <summary>Vertical field of view of the view's own camera, in degrees (clamped to 5…120 when drawn).</summary>
    public float FieldOfView = 30f;
    /// <summary>Nothing about the model changes once shown, so the front end may draw it once and keep the picture.</summary>
    public bool Static;

    /// <summary>Bumped whenever the model is replaced, so a kept picture is known to be stale.</summary>
    public int Version { get; private set; }

    public UIModelView() => Color = ColorF.Clear;

    /// <summary>Shows another model (or none) and marks any kept picture stale.</summary>
    public void SetModel(SceneObject? model)
    {
        Model = model;
        Version++;
    }

    internal override bool DrawsSomething => Color.A > 0 || (Model != null && Model.ActiveInHierarchy);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Host.UI.RegisterModelView(this);
    }

    protected internal override void OnDisable()
    {
        Host.UI.UnregisterModelView(this);
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (SpinDegreesPerSecond == 0f) return;
        Yaw = (Yaw + SpinDegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
    }
}
