/*
 * Tests the reset of static state by comparing this process with a second, untouched copy of the
 * same assemblies. StaticFields picks the fields and gives them keys that match in both copies,
 * Fingerprint turns values into comparable text, and Scrambler changes a field and returns an
 * action that undoes it. The main test takes the fresh values first, then scrambles, resets and
 * compares. The other tests guard the choice of fields and the marks that exempt some of them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Services;

/// <summary>
/// The one reset of process-wide state covers every class-level field of the game and the engine
/// that can change: each such field is given another value, <see cref="GameStatics.Reset"/> runs,
/// and every field must then read as it does in a fresh process. "Fresh" is measured, not written
/// down: the two assemblies are loaded a second time into a load context of their own, where no
/// game ever ran. A field that may survive hosts says so with <see cref="ProcessWideAttribute"/>.
/// </summary>
public sealed class GameStaticsTests : GameProcessTest
{
    [Fact]
    public void The_reset_puts_every_class_level_field_back_as_a_fresh_process_has_it()
    {
        var fresh = FreshProcessValues();
        var fields = StaticFields.Of(typeof(GameHost).Assembly, typeof(GameApp).Assembly);
        // Holds, by field key, the action that brings back the value from before the scramble. A
        // field that could not be scrambled has no entry.
        var undo = new Dictionary<string, Action>();
        var unchangeable = new List<string>();
        foreach (var (key, field) in fields)
        {
            // A read-only empty array has nothing that could change.
            if (field.IsInitOnly && field.GetValue(null) is Array { Length: 0 }) continue;
            var scrambled = Scrambler.Scramble(field);
            if (scrambled == null) { unchangeable.Add(key); continue; }
            undo[key] = scrambled;
            // A scrambled value that reads the same as the fresh one would pass whether or not the
            // reset touches the field, so it is reported too. This also happens when a reference
            // was already set before the test: it is scrambled to null, which may be just what a
            // fresh process holds.
            if (Fingerprint.Of(field.GetValue(null)) == fresh[key]) unchangeable.Add(key);
        }

        GameStatics.Reset();

        var missed = new List<string>();
        foreach (var (key, field) in fields)
        {
            var now = Fingerprint.Of(field.GetValue(null));
            if (now == fresh[key]) continue;
            missed.Add($"{key}: {now} after the reset, {fresh[key]} in a fresh process");
            // Put it back as it was, so one missed field costs this test and no other.
            if (undo.TryGetValue(key, out var back)) back();
        }
        // Both assertions wait until the loop is done, so the missed fields have been restored
        // before either can fail.
        Assert.True(unchangeable.Count == 0, "the test cannot give these fields another value; teach it their type:\n" + string.Join("\n", unchangeable));
        Assert.True(missed.Count == 0,
            "GameStatics.Reset does not put these class-level fields back (reset them there, or mark a pool or type cache [ProcessWide(\"why\")]):\n"
            + string.Join("\n", missed));
    }

    [Fact]
    public void The_fields_looked_at_include_plain_statics_auto_properties_thread_statics_and_generic_bases()
    {
        // Keys are the type's ToString, a dot and the field name. Nested types therefore show a
        // plus sign and closed generics show their arguments in brackets.
        var keys = StaticFields.Of(typeof(GameHost).Assembly, typeof(GameApp).Assembly).Select(f => f.Key).ToHashSet();

        Assert.Contains("User+Data.Coin", keys);
        Assert.Contains("GameSceneManager.<Inst>k__BackingField", keys);
        Assert.Contains("Courtspin.Engine.GameHost._current", keys);
        Assert.Contains("Zelkit.Behaviour.SingletonComponent`1[Zelkit.Manager.SoundManager]._registered", keys);
        Assert.Contains("AudioManager.SEIndexList", keys); // a read-only field holding a dictionary
        Assert.DoesNotContain("AudioManager.SENameList", keys); // a read-only dictionary interface
        Assert.DoesNotContain("Courtspin.Engine.ObjectCloner._fields", keys); // marked: a cache of reflection
    }

    [Fact]
    public void Every_mark_says_why_and_every_field_named_from_elsewhere_exists()
    {
        foreach (var asm in new[] { typeof(GameHost).Assembly, typeof(GameApp).Assembly })
        {
            foreach (var mark in asm.GetCustomAttributes<ProcessWideAttribute>())
            {
                Assert.False(string.IsNullOrWhiteSpace(mark.Why));
                // Namespaces contain dots too, so only the last one separates the type from the
                // field. A type that is not found gives null and fails the same assertion as a
                // missing field.
                int dot = mark.Field!.LastIndexOf('.');
                var type = asm.GetType(mark.Field[..dot]);
                Assert.True(type?.GetField(mark.Field[(dot + 1)..], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) != null,
                    $"[assembly: ProcessWide] names '{mark.Field}', which does not exist any more");
            }
            foreach (var type in asm.GetTypes())
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var mark = field.GetCustomAttribute<ProcessWideAttribute>();
                    if (mark == null) continue;
                    Assert.True(field.IsStatic, $"{type}.{field.Name} is marked process-wide but belongs to each object");
                    Assert.False(string.IsNullOrWhiteSpace(mark.Why), $"{type}.{field.Name} does not say why it may survive");
                }
        }
    }

    // ---- a fresh process ----------------------------------------------------------------------

    /// <summary>Loads the engine and the game again, away from this process's copies, and reads their fields there.</summary>
    private static Dictionary<string, string> FreshProcessValues()
    {
        var context = new FreshContext();
        try
        {
            var engine = context.LoadFromAssemblyName(typeof(GameHost).Assembly.GetName());
            var game = context.LoadFromAssemblyName(typeof(GameApp).Assembly.GetName());
            // If the context handed back the assembly already loaded, the process would be
            // compared with itself and every forgotten field would look fresh.
            Assert.NotSame(typeof(GameHost).Assembly, engine);
            var values = new Dictionary<string, string>();
            // Reading a field makes the runtime run the static initialisers of the second copy.
            // Only text is kept, so the returned values hold no object that would keep the context
            // from unloading.
            foreach (var (key, field) in StaticFields.Of(engine, game)) values[key] = Fingerprint.Of(field.GetValue(null));
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    private sealed class FreshContext : AssemblyLoadContext
    {
        /// <summary>
        /// Simple assembly names, without extension; Load appends .dll and looks in the test's
        /// output folder. Returning null for other names hands them to the default context.
        /// </summary>
        private static readonly string[] OURS = { "Courtspin.Engine", "Courtspin.Game" };

        /// <summary>
        /// Unload throws on a context that is not collectible, so the flag is required.
        /// </summary>
        public FreshContext() : base("fresh process", isCollectible: true) { }

        // Our two assemblies come from their files again; everything else (the runtime, SQLite) is shared.
        protected override Assembly? Load(AssemblyName name)
            => OURS.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }

    // ---- which fields ---------------------------------------------------------------------------

    private static class StaticFields
    {
        /// <summary>
        /// DeclaredOnly leaves out statics of base types, which are collected from the base itself
        /// and so appear once, under its own name.
        /// </summary>
        private const BindingFlags STATIC = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        /// <summary>
        /// Every class-level field that can change: not constant, and either assignable or read-only
        /// but holding a mutable collection; auto-property backing fields included, other
        /// compiler-made members and fields marked <see cref="ProcessWideAttribute"/> left out.
        /// Generic types are looked at as closed by the assemblies' own types (a base
        /// <c>SingletonComponent&lt;SoundManager&gt;</c>). Keys read the same in any load context.
        /// </summary>
        public static List<(string Key, FieldInfo Field)> Of(params Assembly[] assemblies)
        {
            // Holds the fields named by assembly-level marks. Marks are matched by type name and
            // read through reflection, because in the second load context ProcessWideAttribute is
            // a different type and a typed lookup would not find it.
            var named = new HashSet<string>();
            foreach (var asm in assemblies)
                foreach (var mark in asm.GetCustomAttributes().Where(a => a.GetType().Name == nameof(ProcessWideAttribute)))
                    named.Add((string)mark.GetType().GetProperty(nameof(ProcessWideAttribute.Field))!.GetValue(mark)!);

            var types = new List<Type>();
            // A set, since several types can share the same closed base.
            var closed = new HashSet<Type>();
            foreach (var asm in assemblies)
                foreach (var type in asm.GetTypes())
                {
                    if (IsCompilerMade(type)) continue;
                    // The static fields of an open generic type have no value to read, so such
                    // types are skipped here and enter only in the closed forms found below.
                    if (!type.ContainsGenericParameters) types.Add(type);
                    // Walks up the whole base chain, so a closed generic base further up is found
                    // too. The assembly test keeps out generic bases that belong to the runtime or
                    // to libraries.
                    for (var b = type.BaseType; b != null; b = b.BaseType)
                        if (b.IsConstructedGenericType && !b.ContainsGenericParameters && assemblies.Contains(b.Assembly)) closed.Add(b);
                }
            types.AddRange(closed);

            var result = new List<(string, FieldInfo)>();
            foreach (var type in types)
                foreach (var field in type.GetFields(STATIC))
                {
                    if (field.IsLiteral) continue;
                    // Auto-property backing fields carry the same attribute as other generated
                    // fields, so the name's ending is what lets them through.
                    if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                    // This goes by the declared type: a read-only field declared as
                    // IReadOnlyDictionary is left out, whatever object it holds.
                    if (field.IsInitOnly && !IsMutableCollection(field.FieldType)) continue;
                    if (field.GetCustomAttributes().Any(a => a.GetType().Name == nameof(ProcessWideAttribute))) continue;
                    // The FullName of a closed generic type contains its type arguments. Using the
                    // definition lets a single mark cover each closed form of the type.
                    var definition = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
                    if (named.Contains(definition.FullName + "." + field.Name)) continue;
                    result.Add((type + "." + field.Name, field));
                }
            // Ordinal order does not depend on the culture, so the failure messages list the
            // fields in a stable order.
            result.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
            return result;
        }

        private static bool IsCompilerMade(Type type)
        {
            // Climbs through the enclosing types, so a type nested inside a generated one counts
            // as generated as well.
            for (var t = type; t != null; t = t.DeclaringType)
                if (t.Name.StartsWith('<') || t.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
            return false;
        }

        /// <summary>Arrays, lists, sets, dictionaries and the like; not read-only interfaces, frozen or immutable collections.</summary>
        public static bool IsMutableCollection(Type t)
        {
            if (t.IsArray) return true;
            // This has to come before the interface tests below, because these collections
            // implement ICollection too and would otherwise count as mutable.
            if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable" or "System.Collections.ObjectModel") return false;
            // ConditionalWeakTable implements neither form of ICollection and has to be named.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
            if (typeof(ICollection).IsAssignableFrom(t)) return true;
            // GetInterfaces does not include the type itself, so a field declared as
            // ICollection<T> is recognised only through the Append. HashSet<T> is found through
            // this generic test, having no non-generic ICollection.
            var all = t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces();
            return all.Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        }
    }

    // ---- comparing values across load contexts ------------------------------------------------------

    private static class Fingerprint
    {
        /// <summary>A text that is equal for equal values in either load context: contents, not identities.</summary>
        public static string Of(object? value, int depth = 0)
        {
            // The order matters: a string is also an IEnumerable, and has to be caught here before
            // the collection tests below.
            switch (value)
            {
                case null: return "null";
                case string s: return "\"" + s + "\"";
                case float f: return f.ToString("R", CultureInfo.InvariantCulture);
                case double d: return d.ToString("R", CultureInfo.InvariantCulture);
                case DateTime dt: return dt.ToString("O", CultureInfo.InvariantCulture);
                case IFormattable when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal or TimeSpan:
                    // The type name is part of the text, so an int 1 reads "Int32:1" and a byte 1
                    // reads "Byte:1".
                    return value.GetType().Name + ":" + Convert.ToString(value, CultureInfo.InvariantCulture);
                case bool or char: return value.ToString()!;
                // Delegates are told apart by type and from null, not by the method they point to.
                case Delegate: return "a " + value.GetType().Name;
            }
            var type = value.GetType();
            // Values nested more than three levels deep are given by type name only, which also
            // ends the recursion for collections that contain themselves.
            if (depth > 3) return "a " + type.Name;
            if (value is IDictionary map)
            {
                // Entries stay in the order in which the map yields them, so the same pairs in
                // another order give another text.
                var entries = new List<string>();
                foreach (DictionaryEntry e in map) entries.Add(Of(e.Key, depth + 1) + "=" + Of(e.Value, depth + 1));
                return "{" + string.Join(", ", entries) + "}";
            }
            if (value is IEnumerable items && StaticFields.IsMutableCollection(type))
            {
                var list = new List<string>();
                foreach (var item in items) list.Add(Of(item, depth + 1));
                return "[" + string.Join(", ", list) + "]";
            }
            // Structs are compared field by field, private ones included, since their own ToString
            // may show only the type's name.
            if (type.IsValueType)
            {
                var parts = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .Select(f => f.Name + "=" + Of(f.GetValue(value), depth + 1));
                return type.Name + "(" + string.Join(", ", parts) + ")";
            }
            // Other objects are reduced to their type. Replacing one with another of the same type
            // goes unnoticed, but setting it to null is seen.
            return "a " + type.FullName;
        }
    }

    // ---- other values --------------------------------------------------------------------------

    private static class Scrambler
    {
        /// <summary>Gives the field another value (or its collection another element); returns how to undo it, or null when it cannot.</summary>
        public static Action? Scramble(FieldInfo field)
        {
            var current = field.GetValue(null);
            // An existing collection is changed in place, which is the only way for a read-only
            // field and also tests that the reset clears the contents. A null collection goes on
            // to the assignment below.
            if (current != null && StaticFields.IsMutableCollection(field.FieldType))
                return ChangeContents(current);
            if (field.IsInitOnly) return null;
            var other = Other(field.FieldType, current);
            // Null is a valid new value when the field held something. Only null for null means
            // that nothing could be changed.
            if (other == null && current == null) return null;
            field.SetValue(null, other);
            return () => field.SetValue(null, current);
        }

        private static Action? ChangeContents(object collection)
        {
            var type = collection.GetType();
            if (collection is Array array)
            {
                if (array.Length == 0) return null;
                var first = array.GetValue(0);
                // Changes only the first element, since one differing element is enough to alter
                // the fingerprint. An empty array offers nothing to change and has returned null
                // above.
                array.SetValue(Other(type.GetElementType()!, first), 0);
                return () => array.SetValue(first, 0);
            }
            if (collection is IDictionary map)
            {
                // The non-generic interface does not tell the key and value types, so they come
                // from the generic one. A map without it is given up.
                var args = Generic(type, typeof(IDictionary<,>));
                if (args == null) return null;
                var key = NewKey(args[0], map);
                if (key == null) return null;
                map[key] = Make(args[1]);
                return () => map.Remove(key);
            }
            if (collection is IList list && !list.IsFixedSize)
            {
                var itemType = Generic(type, typeof(IList<>))?[0];
                if (itemType == null) return null;
                // Add returns the index of the new item, and the undo removes exactly that
                // position even if an equal item is present.
                int at = list.Add(Make(itemType));
                return () => list.RemoveAt(at);
            }
            // Sets arrive here, as they have only the generic interface, and are changed through
            // reflection. Queue<T> and Stack<T> do not implement ICollection<T>, so they give null
            // and the test reports the field.
            var element = Generic(type, typeof(ICollection<>))?[0];
            if (element == null) return null;
            var item = Make(element);
            var iface = typeof(ICollection<>).MakeGenericType(element);
            iface.GetMethod("Add")!.Invoke(collection, new[] { item });
            return () => iface.GetMethod("Remove")!.Invoke(collection, new[] { item });
        }

        private static Type[]? Generic(Type type, Type definition)
            => type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition)?.GetGenericArguments();

        /// <summary>
        /// Finds a key that the map does not hold yet, so that adding it replaces no entry and the
        /// undo can simply remove it. With int keys it tries 7, then 8 and so on; with strings "~",
        /// then "~~". Other gives null for most reference types once a key exists, which ends the
        /// search.
        /// </summary>
        private static object? NewKey(Type keyType, IDictionary map)
        {
            object? key = Make(keyType);
            for (int i = 0; i < 64 && key != null && map.Contains(key); i++) key = Other(keyType, key);
            return key;
        }

        /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/> (null when current is not null and the type allows it).</summary>
        private static object? Other(Type type, object? current)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            // A nullable switches between having a value and having none, so 5 becomes null and
            // null becomes a made value.
            if (underlying != null) return current == null ? Make(underlying) : null;
            if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1);
            switch (current)
            {
                // Bool needs its own case: the integer step further down would turn true into 1 +
                // 1 = 2, which converts back to true.
                case bool b: return !b;
                case char c: return (char)(c + 1);
                case string s: return s + "~";
                case DateTime dt: return dt.AddDays(1);
                case TimeSpan ts: return ts + TimeSpan.FromSeconds(1);
                case float f: return f + 1f;
                case double d: return d + 1d;
                case decimal m: return m + 1m;
            }
            // The sum is made as a 64-bit integer and converted back. The conversion throws when
            // the result does not fit, as with a byte of 255.
            if (type.IsPrimitive) return Convert.ChangeType(Convert.ToInt64(current, CultureInfo.InvariantCulture) + 1, type, CultureInfo.InvariantCulture);
            if (type.IsValueType) return null;
            return current == null ? Make(type) : null;
        }

        /// <summary>Some value of <paramref name="type"/> that is not its default.</summary>
        private static object? Make(Type type)
        {
            if (type == typeof(string)) return "~";
            // ToObject accepts numbers that the enum does not define. An enum stored in a byte
            // keeps the low eight bits, here 65, which is still not zero.
            if (type.IsEnum) return Enum.ToObject(type, 123457);
            // The conversion also covers bool, where 7 becomes true.
            if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(7, type, CultureInfo.InvariantCulture);
            if (type == typeof(DateTime)) return new DateTime(2001, 2, 3);
            if (type.IsValueType) return Activator.CreateInstance(type);
            // Length 1 makes the array differ from both null and an empty one.
            if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
            if (typeof(Delegate).IsAssignableFrom(type) && !type.IsAbstract)
            {
                // A handler that does nothing: a delegate cannot be made uninitialised.
                var invoke = type.GetMethod("Invoke")!;
                var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
                // Builds a lambda with the delegate's own parameters that returns the default of
                // its return type, so one piece of code serves handlers of different signatures.
                return System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
            }
            if (StaticFields.IsMutableCollection(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            {
                var collection = Activator.CreateInstance(type)!;
                // Adds one element, because a new empty collection would read the same as the
                // empty one a fresh process may hold. This calls Make again for the element type.
                ChangeContents(collection);
                return collection;
            }
            var concrete = type.IsAbstract || type.IsInterface ? ConcreteFor(type) : type;
            // No constructor runs, so making the object has no side effects and needs no
            // arguments. Its fields are all zero or null, which is enough because the fingerprint
            // looks only at its type.
            return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
        }

        /// <summary>
        /// Finds a type that can stand in for an abstract class or interface. The test assembly is
        /// searched last, so its types serve only where the engine and the game have none. Without
        /// a match Make gives null, and a null field of that type is reported as unchangeable.
        /// </summary>
        private static Type? ConcreteFor(Type type)
            => new[] { typeof(GameHost).Assembly, typeof(GameApp).Assembly, typeof(GameStaticsTests).Assembly }
                .SelectMany(a => a.GetTypes())
                .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
    }
}
