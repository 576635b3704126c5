namespace Zelkit.Utils;

/// <summary>
/// Holds a piece of data of type <typeparamref name="D"/> for an object that sees itself as
/// <typeparamref name="T"/> (its own most derived type), so shared code can hand out either.
/// Like every <see cref="Operator"/>, an instance tests as true and a null reference as false.
/// </summary>
public abstract class IReference<D, T> : Operator where D : new() where T : class
{
    /// <summary>The referenced data.</summary>
    public D @ref;
    /// <summary>The object itself, as <typeparamref name="T"/>.</summary>
    public readonly T @this;

    protected IReference()
    {
        @this = this as T ?? throw new InvalidOperationException($"{GetType().FullName} is not a {typeof(T).FullName}: a reference holder names its own type as T.");
        @ref = default!;
    }

    protected IReference(D data) : this() { @ref = data; }

    public void SetData(D data) => @ref = data;
    public D GetData() => @ref;
    public T GetInst() => @this;
    /// <summary>A new <typeparamref name="D"/> from its parameterless constructor (not stored).</summary>
    public D CreateDataInst() => new();
}
