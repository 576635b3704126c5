using System.Numerics;
using Courtspin.Engine;
using Zelkit.Utils;

/// <summary>Children by name, cut-outs of textures: the game's own small extensions.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// The first descendant named <paramref name="name"/>, depth first: each child is compared, then its
    /// own descendants are searched, before the next child. None when there is no such descendant.
    /// </summary>
    public static Transform? FindInChildren(this Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.Name == name) return child;
            var found = child.FindInChildren(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <inheritdoc cref="FindInChildren(Transform, string)"/>
    public static SceneObject? FindInChildren(this SceneObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform.FindInChildren(name)?.SceneObject;
    }

    /// <summary>The direct children, in order (a new array).</summary>
    public static Transform[] GetChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var children = new Transform[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i);
        return children;
    }

    /// <summary>The direct children, in order, into <paramref name="into"/> (cleared first); allocates nothing once the list has grown.</summary>
    public static List<Transform> GetChildren(this Transform transform, List<Transform> into)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < transform.ChildCount; i++) into.Add(transform.GetChild(i));
        return into;
    }

    /// <summary>
    /// The <paramref name="width"/> × <paramref name="height"/> pixel region centred on the texture and
    /// moved by the paddings; the halves are whole pixels (rounded down).
    /// </summary>
    public static Rect ClipRectMiddleCenter(this UITexture texture, int width, int height, int paddingH = 0, int paddingV = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int x = (texture.Width - width) / 2 + paddingH;
        int y = (texture.Height - height) / 2 + paddingV;
        return new Rect(x, y, width, height);
    }

    /// <summary>The same from [width, height, paddingH, paddingV]; missing paddings are 0.</summary>
    public static Rect ClipRectMiddleCenter(this UITexture texture, int[] size)
    {
        ArgumentNullException.ThrowIfNull(size);
        if (size.Length < 2) throw new ArgumentException("The size needs at least a width and a height.", nameof(size));
        return texture.ClipRectMiddleCenter(size[0], size[1], size.Length > 2 ? size[2] : 0, size.Length > 3 ? size[3] : 0);
    }

    /// <summary>A sprite of the whole texture at its own size, its pivot at the lower-left corner.</summary>
    public static Sprite CreateNativeSizeSprite(this UITexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite
        {
            Name = texture.Name,
            Texture = texture,
            Rect = new Rect(0, 0, texture.Width, texture.Height),
            Pivot = Vector2.Zero,
        };
    }
}
