using Courtspin.Engine;

namespace Courtspin;

/// <summary>The game's scenes and where their authored data lives.</summary>
public static class GameScenes
{
    public static void Register(GameHost host)
    {
        host.Assets.RegisterScene(GameApp.MAIN_SCENE, "scenes/MainGame.scene.json");
    }
}
