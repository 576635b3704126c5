namespace Zelkit.Utils;

/// <summary>
/// Base of framework records that test as true when they exist and false when they do not, so
/// <c>if (appData)</c> reads "if there is a record".
/// </summary>
public class Operator
{
    public static bool operator true(Operator? o) => o is not null;
    public static bool operator false(Operator? o) => o is null;
    public static bool operator !(Operator? o) => o is null;
}
