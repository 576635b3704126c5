namespace Vorlane.Vorkit.Utils;

/// <summary>The starter of scenes that run beside the shared scene; it behaves as <see cref="GameProcessStarter"/>.</summary>
public class GameProcessStarterWithCommon : GameProcessStarter
{
}
