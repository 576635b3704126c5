using System.Numerics;
using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// An outline made of shadows: the glyph or picture is drawn <see cref="_effectCount"/> times in the
/// effect colour, offset evenly around a circle, and once unchanged on top, which reads as a soft
/// outline of even width where a four-way shadow leaves corners thin.
/// </summary>
public sealed class SmoothOutline : UIShadowEffect
{
    /// <summary>One vertex of an interface mesh.</summary>
    public struct Vertex
    {
        public Vector2 Position;
        public ColorF Color;

        public Vertex(Vector2 position, ColorF color) { Position = position; Color = color; }
    }

    public int _effectCount = 6;
    public float _startAngle;
    public ColorF effectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 effectDistance = new(1f, -1f);

    public override ColorF ShadowColor => effectColor;
    public override int ShadowCount => Math.Max(_effectCount, 0);

    /// <summary>Copy <paramref name="index"/> of the circle, as <see cref="ModifyMesh"/> places it.</summary>
    public override Vector2 ShadowOffset(int index)
    {
        int n = ShadowCount;
        float angle = _startAngle * MathF.PI / 180f + (n > 0 ? index * 2f * MathF.PI / n : 0f);
        return new Vector2(MathF.Cos(angle) * effectDistance.X, MathF.Sin(angle) * effectDistance.Y);
    }

    // One list for every outline: meshes are rebuilt one after another on the frame thread.
    [ProcessWide("a scratch list emptied after every use; it holds nothing between calls")]
    private static readonly List<Vertex> _vertexList = new();

    /// <summary>Rebuilds <paramref name="verts"/> as n shadows and the unchanged vertices over them.</summary>
    public void ModifyMesh(List<Vertex> verts)
    {
        if (!IsActiveAndEnabled) return;
        int n = Math.Max(_effectCount, 0);
        int count = verts.Count;
        _vertexList.Clear();
        if (_vertexList.Capacity < count * (n + 1)) _vertexList.Capacity = count * (n + 1);
        _vertexList.AddRange(verts);
        int start = 0;
        for (int i = 0; i < n; i++)
        {
            var offset = ShadowOffset(i);
            // The current block becomes a shadow; an unchanged copy follows and is the next block.
            for (int v = start; v < start + count; v++)
            {
                var original = _vertexList[v];
                _vertexList.Add(original);
                _vertexList[v] = new Vertex(original.Position + offset, new ColorF(effectColor.R, effectColor.G, effectColor.B, effectColor.A * original.Color.A));
            }
            start += count;
        }
        verts.Clear();
        verts.AddRange(_vertexList);
        _vertexList.Clear();
    }
}
