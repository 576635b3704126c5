/*
 * Copies a template in two passes that share one map from source to copy. CloneObject first builds
 * objects, transforms and components recursively and records the pairs; CopyFields then fills the
 * components, with Remap looking values up in that map. The order matters because a field may
 * point at a component elsewhere in the hierarchy, which may have no copy until the first pass is
 * over. FieldsOf supplies the fields of a type from a locked cache.
 */
using System.Collections;
using System.Reflection;

namespace Courtspin.Engine;

/// <summary>
/// Copies a template hierarchy. Every component is re-created with its type's constructor and its
/// instance fields copied; references to objects, transforms or components inside the template are
/// pointed at their copies, lists and arrays are copied (so copies never share a run-time list),
/// and everything else (materials, curves, settings assets, other templates) is shared.
/// Fields marked <see cref="NonSerializedAttribute"/> are left at their constructor value.
/// </summary>
internal static class ObjectCloner
{
    [ProcessWide("a cache of copied fields by type: reflection, the same for every host")]
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    public static SceneObject Clone(SceneObject template, Scene? scene, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var host = template.Host;
        // The earlier value is restored in the finally block, not plain false, so a clone made
        // while Awake is already suppressed leaves it suppressed.
        bool suppress = host.Scenes.SuppressAwake;
        host.Scenes.SuppressAwake = true;
        SceneObject root;
        try
        {
            root = CloneObject(template, scene, map);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            // Second pass: components exist for the whole hierarchy, now copy their fields.
            foreach (var pair in map.ToArray())
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
        }
        finally
        {
            host.Scenes.SuppressAwake = suppress;
        }
        return root;
    }

    private static SceneObject CloneObject(SceneObject src, Scene? scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set by hand because its field sits in Component, which FieldsOf leaves out.
            // SceneObject is still null here, so the setter stores the value and refreshes
            // nothing.
            copy.Enabled = c.Enabled;
            dst.AddComponent(copy);
            map[c] = copy;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CloneObject(src.Transform.GetChild(i).SceneObject, scene, map);
            child.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        dst.RecomputeActiveSilently();
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, Remap(value, f.FieldType, map));
        }
        // Runs inside the second pass, so other components of the copy may not have their fields
        // yet.
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }

    /// <summary>
    /// Checks the map first, so a reference into the template becomes its copy, then rebuilds
    /// arrays, lists and dictionaries item by item. A list holding a template child and a material
    /// yields a new list with the child's copy and the same material.
    /// </summary>
    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), t.GetElementType()!, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)value) list.Add(Remap(item, t.GetGenericArguments()[0], map));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in (IDictionary)value) dict[Remap(e.Key, typeof(object), map)!] = Remap(e.Value, typeof(object), map);
            return dict;
        }
        // Other objects are shared, including sets and classes derived from List, and their own
        // fields are not searched for template references.
        return value;
    }

    /// <summary>
    /// Walks the base types one by one because reflection on a derived type does not return the
    /// private fields of its bases. Stopping before Component keeps flags such as Awoken and
    /// Started out, so the copy begins its own lifecycle. Callers share the cached array and must
    /// not change it.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly int keeps its constructor value, while a readonly list is still
                    // copied.
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (f.Name.Contains("k__BackingField") && f.GetCustomAttribute<NonSerializedAttribute>() != null) continue;
                    list.Add(f);
                }
            fs = list.ToArray();
            _fields[t] = fs;
            return fs;
        }
    }
}
