/// <summary>Opens a web address outside the game (the system browser on a desktop).</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be handed on.</summary>
    bool Open(string url);
}
