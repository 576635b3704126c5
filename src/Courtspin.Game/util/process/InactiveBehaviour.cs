using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>Hides its object when it wakes, unless the active scene is the one named in <c>_currentSceneName</c>.</summary>
public sealed class InactiveBehaviour : Component
{
    private string _currentSceneName = "";

    protected override void Awake()
    {
        bool inNamedScene = !string.IsNullOrEmpty(_currentSceneName) && _currentSceneName == Host.Scenes.ActiveScene.Name;
        if (!inNamedScene) SceneObject.SetActive(false);
    }
}
