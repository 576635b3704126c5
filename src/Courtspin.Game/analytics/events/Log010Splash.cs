namespace Assets.MainGame.LogEvents;

/// <summary>The session manager was initialised (splash over).</summary>
public sealed class Log010Splash : LogEventBase
{
    public override string GenerateEventName() => "0010_Spla";
}
