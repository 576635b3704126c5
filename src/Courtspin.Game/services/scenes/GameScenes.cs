using Courtspin.Engine;

namespace Courtspin;

/// <summary>The game's scenes and where their authored data lives.</summary>
public static class GameScenes
{
    /// <summary>The scene the app starts in: it waits for the bootstrap and changes to the main scene.</summary>
    public const string LAUNCH_SCENE = "Launch";

    /// <summary>Every scene of the game and its file.</summary>
    public static readonly IReadOnlyList<(string Name, string File)> FILES = new[]
    {
        (LAUNCH_SCENE, "scenes/Launch.scene.json"),
        (ZelCommon.COMMON_SCENE, "scenes/Common.scene.json"),
        (Zelkit.Manager.LoadingManager.EMPTY_SCENE, "scenes/Empty.scene.json"),
        (GameApp.MAIN_SCENE, "scenes/MainGame.scene.json"),
    };

    public static void Register(GameHost host)
    {
        foreach (var (name, file) in FILES) host.Assets.RegisterScene(name, file);
    }
}
