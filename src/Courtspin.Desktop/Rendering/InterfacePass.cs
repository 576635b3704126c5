using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Reads the engine's interface (<see cref="UISystem.GetDrawList"/>) into the frame's
/// <see cref="InterfaceLayerPlan"/>, in draw order, with each graphic's effective colour and
/// pressed-button rectangle. Sizes authored
/// "before scale" (font size, corner radius, outline width) follow the same scale as the rectangle,
/// so a button that pops or shrinks keeps its proportions.
/// </summary>
internal sealed partial class InterfacePass
{
    private readonly List<UIGraphic> _drawList = new(256);
    private int _collects;

    /// <summary>
    /// Puts this frame's graphics, in draw order and in picture pixels, into <paramref name="plan"/>;
    /// the sprites of <paramref name="world"/> first, under them.
    /// </summary>
    public void Collect(GameHost host, CanvasSpace canvas, InterfaceLayerPlan plan, SceneCollector? world = null)
    {
        var ui = host.UI;
        plan.Begin(canvas.Width, canvas.Height);
        _collects++;
        if (world != null) AddWorldSprites(world, canvas, plan);
        ui.GetDrawList(_drawList);
        for (int i = 0; i < _drawList.Count; i++)
        {
            var g = _drawList[i];
            var canvasRect = ui.GetDrawRect(g);
            var screen = ui.CanvasToScreen(canvasRect);
            var rect = new CanvasRect(screen.X, screen.Y, screen.Width, screen.Height);
            var color = ui.GetEffectiveColor(g);
            float scale = AuthoredScale(g, canvasRect);
            float groupAlpha = g.Alpha;

            switch (g)
            {
                case UIModelView view:
                    // A static view's picture changes only with its model or background; any other every frame.
                    plan.AddModel(g, canvas.ToPixels(rect), new ColorF(1, 1, 1, groupAlpha),
                        view.Static ? HashCode.Combine(view.Version, view.Color) : _collects);
                    break;
                case UIImage img:
                    AddPanel(plan, g, rect, scale, canvas, new PanelStyle(color, img.CornerRadius * scale, img.Sprite)
                    {
                        OutlineColor = img.OutlineColor.WithAlpha(img.OutlineColor.A * groupAlpha),
                        OutlineWidth = img.OutlineWidth * scale,
                        FillAmount = img.FillAmount,
                        // The interface turns counter-clockwise; the panel shader turns clockwise.
                        Rotation = -ui.GetDrawAngle(g.Transform),
                        Fill = img.Fill switch
                        {
                            ImageFill.Horizontal => PanelFill.Horizontal,
                            ImageFill.Vertical => PanelFill.Vertical,
                            ImageFill.Radial => PanelFill.Radial,
                            _ => PanelFill.None,
                        },
                    });
                    break;
                case UIText text:
                    AddText(plan, g, text.TextSpan, rect, scale, canvas, new TextStyle(color, text.FontSize * scale, text.Align switch
                    {
                        TextAlign.Left => TextHAlign.Left,
                        TextAlign.Right => TextHAlign.Right,
                        _ => TextHAlign.Center,
                    }, TextVAlign.Middle, text.Bold)
                    {
                        OutlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * groupAlpha),
                        OutlineWidth = text.OutlineWidth * scale,
                        Wrap = false,
                    });
                    break;
            }
        }
        plan.End();
    }

    /// <summary>Canvas units per authored unit for this graphic: drawn height over authored height.</summary>
    private static float AuthoredScale(UIGraphic g, Rect drawRect)
    {
        var r = g.GetComponent<UIRect>();
        if (r != null && !r.StretchToParent && MathF.Abs(r.Size.Y) > 1e-4f) return drawRect.Height / MathF.Abs(r.Size.Y);
        if (r != null && !r.StretchToParent && MathF.Abs(r.Size.X) > 1e-4f) return drawRect.Width / MathF.Abs(r.Size.X);
        // Stretched or without a rectangle: the accumulated local scale up to the canvas.
        float s = 1;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) { s *= canvas.ScaleFactor; break; }
            s *= MathF.Abs(t.LocalScale.Y);
        }
        return s;
    }
}
