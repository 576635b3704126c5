using Courtspin.Engine;

/// <summary>A marker that bobs up and down ("tap here") until the game reaches its result.</summary>
public sealed class ShiftItHere : Component
{
    /// <summary>Height of a bob in local units, and seconds each way.</summary>
    public float _height = 1f;
    public float _halfPeriod = 0.5f;

    [NonSerialized] private Sequence _bob;

    protected override void Start()
    {
        float rest = Transform.LocalPosition.Y;
        _bob = Tweens.Sequence()
            .Append(Transform.LocalMoveYTo(rest + _height, _halfPeriod).SetEase(Ease.OutQuad))
            .Append(Transform.LocalMoveYTo(rest, _halfPeriod).SetEase(Ease.InQuad))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void Update()
    {
        if (GameParams.State.Inst.Phase == GameParams.Phase.RESULT && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => _bob.Kill();
}
