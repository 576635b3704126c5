using System.Numerics;
using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>A sprite font that makes its own row of slots from one template, centred under it.</summary>
public sealed class ExpandSpriteFontController : SpriteFontController
{
    public SpriteRenderer? _template;
    public int ExpandCount = 5;
    public float ObjectWidth = 0.5f;

    protected override void Awake() => CreateSlots();

    /// <summary>Makes the row <paramref name="size"/> slots long; nothing changes when it already is.</summary>
    public void Resize(int size)
    {
        if (size == ExpandCount) return;
        ExpandCount = size;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (_template == null || child != _template.SceneObject) SceneObject.DestroyImmediate(child);
        }
        CreateSlots();
    }

    private void CreateSlots()
    {
        FontRenderers.Clear();
        if (_template == null) return;
        for (int i = 0; i < ExpandCount; i++)
        {
            var slot = i == 0 ? _template : SceneObject.Instantiate(_template, Transform);
            slot.Transform.SetParent(Transform, worldPositionStays: false);
            slot.Transform.LocalPosition = new Vector3(ObjectWidth * i - ObjectWidth * (ExpandCount - 1) * 0.5f, 0, 0);
            FontRenderers.Add(slot);
        }
        Text = Text;
    }
}
