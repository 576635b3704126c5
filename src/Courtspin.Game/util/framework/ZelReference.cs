/// <summary>The framework's reference holder under its short name.</summary>
public abstract class ZelReference<D, T> : Zelkit.Utils.IReference<D, T> where D : new() where T : class
{
    protected ZelReference() { }
    protected ZelReference(D data) : base(data) { }
}
