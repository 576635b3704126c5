using Courtspin.Engine;

/// <summary>A part of the result screen that derived views fill in.</summary>
public abstract class UIResultViewBase : Component
{
    public abstract void Construct();

    public abstract void UpdateView();

    public void SetActive(bool active) => SceneObject.SetActive(active);
}
