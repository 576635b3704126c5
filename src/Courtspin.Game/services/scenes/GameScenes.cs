using Courtspin.Engine;

namespace Courtspin;

/// <summary>The game's scenes and where their authored data lives.</summary>
public static class GameScenes
{
    /// <summary>The scene the app starts in: it waits for the bootstrap and changes to the main scene.</summary>
    public const string LAUNCH_SCENE = "Launch";

    public static void Register(GameHost host)
    {
        host.Assets.RegisterScene(LAUNCH_SCENE, "scenes/Launch.scene.json");
        host.Assets.RegisterScene(ZelCommon.COMMON_SCENE, "scenes/Common.scene.json");
        host.Assets.RegisterScene(Zelkit.Manager.LoadingManager.EMPTY_SCENE, "scenes/Empty.scene.json");
        host.Assets.RegisterScene(GameApp.MAIN_SCENE, "scenes/MainGame.scene.json");
    }
}
