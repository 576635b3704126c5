namespace Assets.MainGame.LogEvents;

/// <summary>The skin (rank) list was opened.</summary>
public sealed class Log0200RankOpen : LogEventBase
{
    public override string GenerateEventName() => "0200_RankOpen_tab";
}
