/*
 * Sorts the enabled components of active scene objects into one list per kind. Collect empties the
 * lists, records the model views' objects, then passes each scene to Walk, whose roots Visit
 * descends recursively. The lists describe only the latest Collect, so read them after it and
 * before the next one.
 */
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Gathers what the renderer draws in one walk over every loaded scene (the persistent one
/// included). The lists are kept and cleared each frame, so collecting allocates nothing.
/// </summary>
internal sealed class SceneCollector
{
    public readonly List<MeshRenderer> Meshes = new(512);
    public readonly List<TrailRenderer> Trails = new(64);
    public readonly List<ParticleSystem> WorldParticles = new(32);
    public readonly List<ParticleSystem> CanvasParticles = new(32);
    public readonly List<Light> DirectionalLights = new(4);
    public readonly List<Light> PointLights = new(8);
    public readonly List<SpriteRenderer> Sprites = new(32);
    // The models of the interface's model views: drawn by their views, never by the world.
    private readonly HashSet<SceneObject> _viewModels = new(ReferenceEqualityComparer.Instance);

    public void Collect(GameHost host)
    {
        Meshes.Clear(); Trails.Clear(); WorldParticles.Clear(); CanvasParticles.Clear();
        DirectionalLights.Clear(); PointLights.Clear(); Sprites.Clear();
        _viewModels.Clear();
        var ui = host.UI;
        // The set must be complete before the first Walk, because Visit consults it for each
        // object it reaches.
        for (int i = 0; i < ui.ModelViewCount; i++)
            if (ui.GetModelView(i).Model is { } model) _viewModels.Add(model);
        Walk(host.Scenes.PersistentScene);
        var scenes = host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) Walk(scenes[i]);
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        // Returning here drops the whole subtree, since children are reached only through the loop
        // below.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (_viewModels.Count > 0 && _viewModels.Contains(obj)) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A disabled component drops only itself; its siblings and the object's children are
            // still visited.
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer m when m.Visible: Meshes.Add(m); break;
                case TrailRenderer tr: Trails.Add(tr); break;
                case ParticleSystem p: (p.OnCanvas ? CanvasParticles : WorldParticles).Add(p); break;
                // A sprite with an empty Sprite or zero alpha is left out.
                case SpriteRenderer s when s.Visible && s.Sprite.Length > 0 && s.Color.A > 0: Sprites.Add(s); break;
                // Any kind other than Directional lands in PointLights.
                case Light l: (l.Kind == LightKind.Directional ? DirectionalLights : PointLights).Add(l); break;
            }
        }
        // Children follow their parent's components, so each list is in depth-first order,
        // persistent scene first.
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }
}
