namespace Courtspin.Engine;

/// <summary>Implemented by components that must fix up run-time state after being copied from a template.</summary>
public interface ICloneCallback
{
    void OnCloned(Component source);
}
