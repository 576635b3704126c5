using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>Begins play on every press on its graphic (usually a clear full-screen surface); releases do nothing.</summary>
public sealed class PointerDownGameBeginInteraction : Component, IGameBeginInteraction, IPointerDownHandler
{
    [NonSerialized] private readonly GameBeginEvent _onBeginGame = new();

    public IGameBeginEvent? OnBeginGame => _onBeginGame;

    public void OnPointerDown(PointerEventData eventData) => _onBeginGame.Invoke();
}
