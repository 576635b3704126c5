namespace Courtspin;

/// <summary>
/// One of the game's own authored files (a table, a scene, a template, a settings asset) is damaged
/// or missing, found before the launch wrote anything. The message is one line naming the file and
/// what is wrong with it.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string assetsRoot, string message, Exception? inner = null) : base(message, inner)
    {
        AssetsRoot = assetsRoot;
    }

    /// <summary>The assets folder that was checked.</summary>
    public string AssetsRoot { get; }
}
