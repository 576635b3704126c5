namespace Assets.MainGame.LogEvents;

/// <summary>The home (title) screen was shown.</summary>
public sealed class Log0000HomeDisplay : LogEventBase
{
    public override string GenerateEventName() => "0030_HomeDisplay";
}
