namespace Zelkit.Utils;

public static class Noop
{
    /// <summary>Does nothing: marks a value as deliberately unused.</summary>
    public static void Func<T>(ref T value) { }
}
