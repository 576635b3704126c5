namespace Zelkit.Utils;

public static class Memory
{
    /// <summary>A new <typeparamref name="T"/> from its parameterless constructor, stored in <paramref name="value"/> and returned.</summary>
    public static T New<T>(out T value) where T : new()
    {
        value = new T();
        return value;
    }
}
