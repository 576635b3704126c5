namespace Zelkit.Extensions;

/// <summary>Plain null tests (for a scene object that may have been destroyed, use <c>Exists()</c>).</summary>
public static class NullExtensions
{
    public static bool IsNull(this object? obj) => obj is null;
    public static bool IsNotNull(this object? obj) => obj is not null;
}
