/// <summary>Tuning of the reward screen, authored as a settings asset.</summary>
public sealed class UIRewardParameters
{
    /// <summary>Seconds of game time before the plain get-coin button appears.</summary>
    public float _rouletteCancelButtonDelayTime = 2f;
    /// <summary>Speed factor of the roulette arrow.</summary>
    public float _rouletteSpeedRatio = 1f;

    public float RouletteCancelButtonDelayTime => _rouletteCancelButtonDelayTime;
    public float RouletteSpeedRatio => _rouletteSpeedRatio;
}
