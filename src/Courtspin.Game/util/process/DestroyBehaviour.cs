using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>Destroys <c>_target</c>, or its own object without one, <c>_delay</c> seconds of game time after its first frame.</summary>
public sealed class DestroyBehaviour : Component
{
    private SceneObject? _target = null;
    private float _delay = 0f;

    protected override void Start() => SceneObject.Destroy(_target ?? SceneObject, _delay);
}
