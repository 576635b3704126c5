public static partial class ZelAppDefine
{
    /// <summary>The kinds of money the framework's coin effects and rewards know.</summary>
    public enum CashTypeEnum
    {
        NormalCash = 0,
        SuperCash = 1,
        IdleCash = 2,
    }
}
