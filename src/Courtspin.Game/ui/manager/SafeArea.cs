using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// Keeps its panel inside the display's safe area: anchored at the bottom centre, sized to the
/// safe area and lifted by the bottom inset. It refits whenever the safe area changes. On the
/// desktop the safe area is the whole letterboxed picture.
/// </summary>
public sealed class SafeArea : Component
{
    public static SafeArea? Inst { get; private set; }

    internal static void ResetProcessState() => Inst = null;

    public UIRect? _panel;
    /// <summary>The canvas the panel lives on (its own when not given).</summary>
    public Canvas? canvasRT;
    [NonSerialized] private Rect _lastSafeArea = new(0, 0, 0, 0);

    protected override void Awake()
    {
        Inst = this;
        Host.WhenDisposed(static host => { if (Inst?.BelongsTo(host) == true) Inst = null; });
    }

    protected override void Start()
    {
        _panel ??= GetComponent<UIRect>();
        UpdateSafeArea();
    }

    protected override void Update() => UpdateSafeArea();

    public Vector2 GetSafeAreaSize() => _panel?.Size ?? Vector2.Zero;

    public void UpdateSafeArea()
    {
        if (_panel == null) return;
        var screen = Host.Screen;
        var sa = screen.SafeArea;
        if (sa == _lastSafeArea) return;
        _lastSafeArea = sa;

        _panel.Pivot = new Vector2(0.5f, 0f);
        _panel.Anchor = new Vector2(0.5f, 0f);
        _panel.StretchToParent = false;
        Transform.LocalPosition = Vector3.Zero;

        var canvas = canvasRT ?? FindCanvas();
        float factor = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        // The canvas in its own units: the screen divided by the canvas's scale.
        float cw = screen.Width / factor, ch = screen.Height / factor;
        float w = screen.Width, h = screen.Height;
        float rw = sa.Width / w;
        _panel.Size = new Vector2(rw * cw, sa.Height / h * ch / rw);
        Transform.LocalPosition = new Vector3(cw / w * sa.X, cw / w * sa.Y, 0f);
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}
