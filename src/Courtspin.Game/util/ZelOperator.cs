/// <summary>The framework's truth-test base under its short name.</summary>
public class ZelOperator : Zelkit.Utils.Operator { }
