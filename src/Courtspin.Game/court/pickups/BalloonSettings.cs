/// <summary>When the money balloon comes, authored as a settings asset.</summary>
public sealed class BalloonSettings
{
    /// <summary>Seconds of play between one balloon and the next.</summary>
    public float BalloonIntervalSeconds = 180f;
}
