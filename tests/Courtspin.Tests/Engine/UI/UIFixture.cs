using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Tests.Engine.UI;

/// <summary>A headless host with helpers to build interface trees in canvas units (origin at the screen centre).</summary>
public abstract class UITest : HostTest
{
    protected readonly InputScript Fingers;

    protected UITest() { Fingers = new InputScript(Host, DT); }

    protected static SceneObject NewCanvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An object with a UIRect of the given size, centred at (x, y) from its parent's centre.</summary>
    protected static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var r = o.AddComponent<UIRect>();
        r.Size = new Vector2(w, h);
        return o;
    }

    protected static UIImage Image(SceneObject parent, string name, float x, float y, float w, float h)
        => Box(parent, name, x, y, w, h).AddComponent<UIImage>();

    protected static UIImage FullScreenImage(SceneObject parent, string name)
    {
        var img = Image(parent, name, 0, 0, 0, 0);
        img.GetComponent<UIRect>()!.StretchToParent = true;
        return img;
    }

    protected Vector2 Screen(float canvasX, float canvasY) => Host.UI.CanvasToScreen(new Vector2(canvasX, canvasY));

    protected string? HitName(float canvasX, float canvasY) => Host.UI.Raycast(Screen(canvasX, canvasY))?.Name;

    /// <summary>
    /// Plays a pointer path written as steps in canvas units: "P x,y" presses, "M x,y" moves, "R"
    /// releases; each step runs one frame. <paramref name="afterStep"/> runs after every frame.
    /// With <paramref name="mouse"/> the left mouse button plays it instead of finger 3.
    /// </summary>
    protected void Play(string path, bool mouse = false, Action? afterStep = null)
    {
        Vector2 at = default;
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            char kind = step[0];
            if (kind != 'R')
            {
                var xy = step[1..].Split(',');
                at = Screen(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            if (mouse)
            {
                Host.Input.FeedMouse(at, kind != 'R');
                Host.Frame(DT);
            }
            else if (kind == 'P') Fingers.Press(3, at);
            else if (kind == 'M') Fingers.Move(3, at);
            else Fingers.Release(3);
            afterStep?.Invoke();
        }
    }
}
