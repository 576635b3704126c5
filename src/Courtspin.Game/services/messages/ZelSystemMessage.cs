using Courtspin.Engine;

/// <summary>
/// One shown message. Its animation calls <see cref="OnAnimationEnd"/> at the end; a copy without
/// an animator ends itself after <see cref="Lifetime"/> seconds of real time instead, so no message
/// stays on screen for ever.
/// </summary>
public sealed class ZelSystemMessage : Component
{
    public float Lifetime = 1.5f;
    [NonSerialized] private float _age;
    [NonSerialized] private bool _animated;

    protected override void Start() => _animated = GetComponent<Animator>() != null;

    protected override void Update()
    {
        if (_animated) return;
        _age += Time.UnscaledDeltaTime;
        if (_age >= Lifetime) OnAnimationEnd();
    }

    public void OnAnimationEnd() => SceneObject.Destroy(SceneObject);
}
