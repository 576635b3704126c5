namespace UITemplate.Parts.Scripts.Title;

/// <summary>A touch surface or button of the title whose use begins play.</summary>
public interface IGameBeginInteraction
{
    /// <summary>The begin event, or null when the interaction has nothing to raise it with.</summary>
    IGameBeginEvent? OnBeginGame { get; }
}
