namespace Zelkit.Utils.Interface;

/// <summary>Something advanced once per frame with a value (the frame time for timers).</summary>
public interface IUpdate<in T>
{
    void Update(T value);
}
