using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Interface widgets: the registry of canvases and graphics, layout, hit testing, the draw list
/// for the front end, and pointer dispatch to handlers and buttons.
///
/// Draw order: canvases by <see cref="Canvas.SortOrder"/>, then depth-first through each canvas's
/// hierarchy (an object before its children, siblings in order); later is on top, and hit testing
/// takes the top-most raycast-target graphic. A canvas nested under another draws by its own sort
/// order, not inside its parent's tree. Inactive objects, disabled graphics and subtrees under a
/// <see cref="UIGroup"/> that does not block raycasts or has alpha 0 take no hits.
///
/// Queries walk the canvas trees as they are at that moment (no cached order to go stale when
/// something is re-parented): each hit test or draw list costs one pass over the interface
/// objects and allocates nothing.
/// </summary>
public sealed partial class UISystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIGraphic> _graphics = new();
    private readonly List<UIModelView> _modelViews = new();
    private long _canvasSerial;

    internal UISystem(GameHost host)
    {
        _host = host;
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerRecord();
    }

    /// <summary>Enabled canvases on active objects.</summary>
    public int CanvasCount => _canvases.Count;
    /// <summary>Enabled graphics on active objects.</summary>
    public int GraphicCount => _graphics.Count;

    /// <summary>Enabled model views on active objects: the front end keeps their models out of the world.</summary>
    public int ModelViewCount => _modelViews.Count;

    /// <summary>The enabled model view at <paramref name="index"/> (0 ≤ index &lt; <see cref="ModelViewCount"/>), in no particular order.</summary>
    public UIModelView GetModelView(int index) => _modelViews[index];

    /// <summary>The enabled canvas at <paramref name="index"/> (0 ≤ index &lt; <see cref="CanvasCount"/>), in no particular order.</summary>
    public Canvas GetCanvas(int index) => _canvases[index];

    // ---- registry ----------------------------------------------------------------------------

    internal void RegisterCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationSerial = ++_canvasSerial;
        _canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c) => _canvases.Remove(c);

    internal void RegisterGraphic(UIGraphic g)
    {
        if (g.Registered) return;
        g.RegistryIndex = _graphics.Count;
        _graphics.Add(g);
    }

    internal void RegisterModelView(UIModelView v)
    {
        if (!_modelViews.Contains(v)) _modelViews.Add(v);
    }

    internal void UnregisterModelView(UIModelView v) => _modelViews.Remove(v);

    internal void UnregisterGraphic(UIGraphic g)
    {
        int i = g.RegistryIndex;
        if (i < 0) return;
        int last = _graphics.Count - 1;
        if (i != last)
        {
            _graphics[i] = _graphics[last];
            _graphics[i].RegistryIndex = i;
        }
        _graphics.RemoveAt(last);
        g.RegistryIndex = -1;
    }

    // ---- coordinates ---------------------------------------------------------------------------

    /// <summary>Logical screen point (bottom-left origin) → canvas point (screen centre origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint - HalfScreen;

    /// <summary>Canvas point → logical screen point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint + HalfScreen;

    public Rect CanvasToScreen(Rect canvasRect) => canvasRect.Offset(HalfScreen);

    private Vector2 HalfScreen => new(_host.Screen.Width * 0.5f, _host.Screen.Height * 0.5f);

    private Rect ScreenCanvasRect
    {
        get
        {
            var s = _host.Screen;
            return new Rect(-s.Width * 0.5f, -s.Height * 0.5f, s.Width, s.Height);
        }
    }

    // ---- layout --------------------------------------------------------------------------------

    /// <summary>
    /// A laid-out object: its rectangle in canvas units, the scale its children inherit, and the
    /// turn about the screen axis (degrees, counter-clockwise) its children inherit about its pivot.
    /// </summary>
    private readonly struct LayoutFrame
    {
        public LayoutFrame(Rect rect, Vector2 scale, float angle = 0f, Vector2 origin = default)
        {
            Rect = rect; Scale = scale; Angle = angle; Origin = origin;
        }
        public readonly Rect Rect;
        public readonly Vector2 Scale;
        public readonly float Angle;
        /// <summary>The pivot point: where the children's positions turn about.</summary>
        public readonly Vector2 Origin;
    }

    /// <summary>The rectangle of <paramref name="t"/> in canvas coordinates (see <see cref="UIRect"/> for the rules).</summary>
    public Rect GetCanvasRect(Transform t) => FrameOf(t).Rect;

    /// <summary>
    /// The accumulated turn of <paramref name="t"/> about the screen axis, in degrees
    /// counter-clockwise (the z angles of its local rotations up to the canvas). A graphic is drawn
    /// turned by it about its rectangle's centre; layout places children of a turned object on the
    /// turned positions, and hit testing keeps the upright rectangles.
    /// </summary>
    public float GetDrawAngle(Transform t) => FrameOf(t).Angle;

    private LayoutFrame FrameOf(Transform t)
    {
        var canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas != null) return CanvasFrame(canvas);
        // Outside any canvas the screen stands in for one, unscaled.
        var parent = t.Parent == null ? new LayoutFrame(ScreenCanvasRect, Vector2.One) : FrameOf(t.Parent);
        return ChildFrame(t, parent);
    }

    private LayoutFrame CanvasFrame(Canvas c) => new(ScreenCanvasRect, new Vector2(c.ScaleFactor));

    private static LayoutFrame ChildFrame(Transform t, in LayoutFrame parent)
    {
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        var offset = new Vector2(lp.X, lp.Y) * parent.Scale;
        // Only a turned object pays for reading its angle; upright interfaces never do.
        float angle = parent.Angle;
        var rotation = t.LocalRotation;
        if (rotation != Quaternion.Identity) angle += t.LocalEulerAngles.Z;
        var r = t.SceneObject.GetComponent<UIRect>();
        if (r == null)
        {
            var p = Turned(parent.Rect.Center + offset, parent);
            return new LayoutFrame(new Rect(p.X, p.Y, 0, 0), scale, angle, p);
        }
        Vector2 anchor = r.Anchor, size = r.Size;
        if (r.StretchToParent)
        {
            anchor = r.Pivot;
            size = new Vector2(SafeDiv(parent.Rect.Width, parent.Scale.X), SafeDiv(parent.Rect.Height, parent.Scale.Y));
        }
        var pivotPoint = Turned(parent.Rect.PointAt(anchor) + offset, parent);
        var extent = size * scale;
        var a = pivotPoint - r.Pivot * extent;
        var b = a + extent;
        // A negative scale mirrors the rectangle; it stays a rectangle with positive size.
        return new LayoutFrame(Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), scale, angle, pivotPoint);
    }

    /// <summary><paramref name="point"/> turned about the parent's pivot by the parent's accumulated angle.</summary>
    private static Vector2 Turned(Vector2 point, in LayoutFrame parent)
    {
        if (parent.Angle == 0f) return point;
        float rad = parent.Angle * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = point - parent.Origin;
        return parent.Origin + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// Where the front end draws <paramref name="g"/>: its canvas rectangle, shrunk by
    /// <see cref="UIButton.PressedScale"/> about the centre of every pressed button it is on or under.
    /// </summary>
    public Rect GetDrawRect(UIGraphic g)
    {
        var rect = GetCanvasRect(g.Transform);
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<UIButton>();
            if (b != null && b.IsPressed) rect = rect.ScaledAbout(GetCanvasRect(t).Center, b.PressedScale);
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return rect;
    }

    // ---- groups -------------------------------------------------------------------------------

    internal static float GroupAlpha(SceneObject o)
    {
        float alpha = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UIGroup>();
            if (g != null && g.Enabled) alpha *= g.Alpha;
        }
        return alpha;
    }

    internal static bool GroupInteractable(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UIGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    private static bool GroupBlocks(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<UIGroup>();
            if (g != null && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }

    /// <summary>
    /// The colour to draw <paramref name="g"/> with: its colour with alpha times the group alpha,
    /// tinted by <see cref="UIButton.PressedTint"/> while a button on the same object is pressed.
    /// </summary>
    public ColorF GetEffectiveColor(UIGraphic g)
    {
        var c = g.Color;
        c = c with { A = c.A * GroupAlpha(g.SceneObject) };
        var b = g.SceneObject.GetComponent<UIButton>();
        if (b != null && b.IsPressed)
        {
            var k = b.PressedTint;
            c = new ColorF(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
        }
        return c;
    }

    // ---- canvases in draw order ----------------------------------------------------------------

    private void SortCanvases()
    {
        // Insertion sort: a handful of canvases that are almost always already in order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], c)) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.RegistrationSerial > b.RegistrationSerial;

    // ---- hit testing ---------------------------------------------------------------------------

    /// <summary>The top-most raycast-target graphic under a logical screen point, or null.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint)
    {
        if (_graphics.Count == 0) return null;
        SortCanvases();
        var p = ScreenToCanvas(screenPoint);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            var o = c.SceneObject;
            if (GroupAlpha(o) <= 0 || !GroupBlocks(o)) continue;
            var hit = RaycastNode(c.Transform, CanvasFrame(c), p);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when a raycast-target graphic is under the logical screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private static UIGraphic? RaycastNode(Transform t, in LayoutFrame frame, Vector2 p)
    {
        // Children draw over their parent and later siblings over earlier ones: test in reverse.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (!EntersSubtree(child.SceneObject, forHits: true)) continue;
            var hit = RaycastNode(child, ChildFrame(child, frame), p);
            if (hit != null) return hit;
        }
        if (!frame.Rect.Contains(p)) return null;
        var comps = t.SceneObject.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is UIGraphic g && g.Registered && g.RaycastTarget) return g;
        return null;
    }

    /// <summary>Whether a walk goes down into this child: active, not a canvas of its own, and not hidden (or not blocking) by its group.</summary>
    private static bool EntersSubtree(SceneObject o, bool forHits)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<Canvas>() != null) return false;
        var g = o.GetComponent<UIGroup>();
        if (g == null || !g.Enabled) return true;
        if (g.Alpha <= 0) return false;
        return !forHits || g.BlocksRaycasts;
    }

    /// <summary>
    /// True when a click at the centre of <paramref name="button"/> would land on it (nothing
    /// drawn above it there takes the hit). Keys and pads press only buttons a click could.
    /// </summary>
    public bool ClickReaches(UIButton button)
    {
        if (!button.IsActiveAndEnabled) return false;
        var centre = CanvasToScreen(GetCanvasRect(button.Transform).Center);
        return IsOver(Raycast(centre), button);
    }

    // ---- draw order ------------------------------------------------------------------------------

    /// <summary>
    /// True when <paramref name="a"/> is drawn above <paramref name="b"/>: its canvas draws later,
    /// or, on the same canvas, it comes later in the depth-first walk (a child over its parent, a
    /// later sibling's subtree over an earlier one's). Objects outside every canvas are never drawn,
    /// so they are below everything. Allocates nothing.
    /// </summary>
    public bool DrawsAbove(Transform a, Transform b)
    {
        if (a == b) return false;
        var ca = CanvasOf(a);
        var cb = CanvasOf(b);
        if (ca == null) return false;
        if (cb == null) return true;
        if (ca != cb) return DrawsAfter(ca, cb);
        return LaterInWalk(a, b);
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in a depth-first walk of their common tree.</summary>
    private static bool LaterInWalk(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the descendant is walked (and drawn) later.
        if (x == y) return x != a;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        var parent = x.Parent;
        if (parent == null) return false; // separate trees: no order between them
        var siblings = parent.ChildList;
        return siblings.IndexOf(x) > siblings.IndexOf(y);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every visible graphic in draw order,
    /// bottom first. Allocates nothing once the list has grown to size.
    /// </summary>
    public void GetDrawList(List<UIGraphic> into)
    {
        into.Clear();
        if (_graphics.Count == 0) return;
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var o = _canvases[i].SceneObject;
            if (GroupAlpha(o) <= 0) continue;
            CollectNode(o.Transform, into);
        }
    }

    private static void CollectNode(Transform t, List<UIGraphic> into)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.Registered && g.DrawsSomething) into.Add(g);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (EntersSubtree(child.SceneObject, forHits: false)) CollectNode(child, into);
        }
    }
}
