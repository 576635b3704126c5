using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Sprites in the world (<see cref="SpriteRenderer"/>: a sprite font's characters over the court,
/// say) go into the interface layer under the interface: each faces the camera at its object's
/// place, one world unit square at scale 1 (its object's scale stretches it), the farthest first.
/// They are not hidden by the world's meshes: a number floating over the court reads in front of
/// it. A "glyph/C" sprite is the character C of the interface font, as in the interface.
/// </summary>
internal sealed partial class InterfacePass
{
    private WorldSprite[] _worldSprites = new WorldSprite[32];
    private int _worldSpriteCount;

    private struct WorldSprite
    {
        public SpriteRenderer Renderer;
        public float Depth;
        public PixelRect Rect;
    }

    // A cached delegate: sorting with a lambda would make a new one every frame.
    private static readonly Comparison<WorldSprite> FAR_FIRST = (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>Adds the collected world sprites that the main camera sees, in picture pixels, farthest first.</summary>
    private void AddWorldSprites(SceneCollector scene, CanvasSpace canvas, InterfaceLayerPlan plan)
    {
        var sprites = scene.Sprites;
        var cam = Engine.Camera.Main;
        if (sprites.Count == 0 || cam == null) return;
        var camT = cam.Transform;
        var view = CameraMath.View(camT.Position, camT.Rotation);
        float tanY = MathF.Tan(cam.FieldOfView * MathEx.DEG2RAD / 2);
        float aspect = canvas.Width / (float)canvas.Height;
        float halfW = canvas.Width * 0.5f, halfH = canvas.Height * 0.5f;
        if (_worldSprites.Length < sprites.Count) Array.Resize(ref _worldSprites, Math.Max(sprites.Count, _worldSprites.Length * 2));
        _worldSpriteCount = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var t = s.Transform;
            var v = Vector3.Transform(t.Position, view);
            float depth = -v.Z;
            if (depth < cam.Near || depth > cam.Far) continue;
            // Pixels per world unit at that depth.
            float ppu = halfH / (depth * tanY);
            var scale = t.LossyScale;
            float w = MathF.Abs(scale.X) * ppu, h = MathF.Abs(scale.Y) * ppu;
            float cx = halfW + v.X / (depth * tanY * aspect) * halfW, cy = halfH - v.Y * ppu;
            var rect = new PixelRect(cx - w / 2, cy - h / 2, w, h);
            if (rect.Right < 0 || rect.X > canvas.Width || rect.Bottom < 0 || rect.Y > canvas.Height) continue;
            _worldSprites[_worldSpriteCount++] = new WorldSprite { Renderer = s, Depth = depth, Rect = rect };
        }
        _worldSprites.AsSpan(0, _worldSpriteCount).Sort(FAR_FIRST);
        for (int i = 0; i < _worldSpriteCount; i++)
        {
            ref readonly var ws = ref _worldSprites[i];
            var s = ws.Renderer;
            var name = s.Sprite.AsSpan();
            if (name.Length == GLYPH_SPRITE.Length + 1 && name.StartsWith(GLYPH_SPRITE, StringComparison.Ordinal))
                plan.AddText(s, name[GLYPH_SPRITE.Length..], new TextPixels
                {
                    Box = ws.Rect, Size = ws.Rect.Height, HAlign = TextHAlign.Center, VAlign = TextVAlign.Middle,
                    Bold = true, Color = s.Color, Wrap = false,
                });
            else
                plan.AddPanel(s, new PanelPixels { Rect = ws.Rect, Sprite = canvas.ResolveSprite(s.Sprite), Color = s.Color, FillAmount = 1 });
        }
    }
}
