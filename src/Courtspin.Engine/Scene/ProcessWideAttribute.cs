namespace Courtspin.Engine;

/// <summary>
/// Marks a class-level field that is meant to outlive hosts and is left alone when the process's
/// state is put back (<see cref="EngineStatics.Reset"/>): a pool, or a cache derived only
/// from types, whose content is the same whichever host filled it. <see cref="Why"/> says why it
/// may survive. Everything else that is class-level and can change must be reset there; a test
/// fails for any such field that is not.
/// <para>
/// On an assembly, names a field that is not marked where it is declared (a private nested
/// generic type), by its type's full name and its field name ("Namespace.Outer+Inner`1._pool").
/// </para>
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
public sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string why) { Why = why; }

    public ProcessWideAttribute(string field, string why)
    {
        Field = field;
        Why = why;
    }

    /// <summary>Why the field may keep its content from one host to the next.</summary>
    public string Why { get; }

    /// <summary>On an assembly: the field meant, as "TypeFullName.fieldName"; null on a field.</summary>
    public string? Field { get; }
}
