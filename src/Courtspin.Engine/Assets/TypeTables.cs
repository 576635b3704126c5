using System.Reflection;

namespace Courtspin.Engine;

/// <summary>
/// Component types by simple or full name, over every loaded assembly that references the engine
/// (the engine included). Built once and rebuilt only when a name is missing and more assemblies
/// have been loaded since, so the game assembly may load after the first look-up.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object _lock = new();
    // The type index follows the loaded assemblies, not any host: it is rebuilt when more load.
    [ProcessWide("an index of component types by name over the loaded assemblies")]
    private static Dictionary<string, List<Type>> _bySimpleName = new();
    [ProcessWide("an index of component types by name over the loaded assemblies")]
    private static Dictionary<string, Type> _byFullName = new();
    [ProcessWide("how many assemblies the type index was built from")]
    private static int _assemblyCount = -1;

    /// <summary>The component type called <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        lock (_lock)
        {
            var found = Find(name, out error);
            if (found != null || error != null) return found;
            int count = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (count != _assemblyCount)
            {
                Rebuild();
                found = Find(name, out error);
                if (found != null || error != null) return found;
            }
            error = $"unknown component type '{name}'";
            return null;
        }
    }

    private static Type? Find(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name, out var t)) return t;
        if (!_bySimpleName.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].FullName ?? list[i].Name;
        Array.Sort(names, StringComparer.Ordinal);
        error = $"component type name '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
        return null;
    }

    private static void Rebuild()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in assemblies)
        {
            if (asm != engine && !References(asm, engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t == null || !t.IsSubclassOf(typeof(Component)) || t.ContainsGenericParameters) continue;
                if (!bySimple.TryGetValue(t.Name, out var list)) bySimple[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName != null)
                {
                    byFull[t.FullName] = t;
                    // Nested types: accept "Outer.Inner" as well as the runtime's "Outer+Inner".
                    if (t.IsNested) byFull[t.FullName.Replace('+', '.')] = t;
                }
            }
        }
        _bySimpleName = bySimple;
        _byFullName = byFull;
        _assemblyCount = assemblies.Length;
    }

    private static bool References(Assembly asm, string? engineName)
    {
        if (asm.IsDynamic) return false;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    }

    private static Type?[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }
}

/// <summary>
/// The fields a file may set on a type, by name, cached per type. Components offer their own and
/// inherited instance fields (not the engine's <see cref="Component"/> bookkeeping); plain types
/// offer all instance fields. Fields marked <see cref="NonSerializedAttribute"/> are run-time state
/// and not offered; neither are read-only value fields of components, because copying a template
/// would not carry them over. An auto-property is offered under the property's name.
/// </summary>
internal sealed class FieldTable
{
    [ProcessWide("a cache of field tables by type: reflection, the same for every host")]
    private static readonly Dictionary<Type, FieldTable> _tables = new();

    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _hidden = new(StringComparer.Ordinal);

    public static FieldTable For(Type t)
    {
        lock (_tables)
        {
            if (!_tables.TryGetValue(t, out var table)) _tables[t] = table = new FieldTable(t);
            return table;
        }
    }

    private FieldTable(Type t)
    {
        bool component = typeof(Component).IsAssignableFrom(t);
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var name = f.Name;
                if (name.StartsWith('<'))
                {
                    int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                    if (end < 0) continue;
                    name = name[1..end];
                }
                if (_fields.ContainsKey(name) || _hidden.Contains(name)) continue; // the most derived declaration wins
                bool hidden = f.IsDefined(typeof(NonSerializedAttribute), false) || component && f.IsInitOnly && f.FieldType.IsValueType;
                if (hidden) _hidden.Add(name);
                else _fields[name] = f;
            }
        }
    }

    public FieldInfo? Find(string name) => _fields.TryGetValue(name, out var f) ? f : null;

    public bool Contains(string name) => _fields.ContainsKey(name);

    /// <summary>Why <paramref name="name"/> cannot be set, for error messages.</summary>
    public string Explain(string name, Type t)
    {
        if (_hidden.Contains(name)) return $"'{name}' of {t.Name} is run-time state (non-serialized or read-only) and cannot be set from a file";
        var names = new List<string>(_fields.Keys);
        names.Sort(StringComparer.Ordinal);
        return $"{t.Name} has no field '{name}' (fields: {(names.Count == 0 ? "none" : string.Join(", ", names))})";
    }
}
