/*
 * Turns one file's parsed JSON into engine objects in two passes. BuildNode creates the tree,
 * listing the top objects in _roots and each component with its JSON in _pending; ApplyPending
 * then sets the component fields, once the objects a ref can name exist. Both passes and ReadAsset
 * convert values through ReadValue, which recurses by target type and calls back into
 * AssetDatabase for other files. An instance serves one entry call, since _roots and the flags
 * carry over, and the JsonDocument must stay open until that call returns, because _pending points
 * into it.
 */
using System.Collections.Frozen;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Courtspin.Engine;

/// <summary>
/// Reads one authored file: an object description (a template), a scene file, or a settings asset.
/// <para>Object description (JSON; comments and trailing commas allowed):</para>
/// <code>
/// { "name": "Stage1", "active": true, "tag": "", "layer": 0,
///   "position": [x, y, z], "rotation": [x, y, z], "scale": [x, y, z] or one number,
///   "components": [ { "type": "StageObject", "enabled": true, "fieldName": value, ... } ],
///   "children": [ object, ... ],
///   "prefab": "prefabs/ball.prefab.json" }
/// </code>
/// <list type="bullet">
/// <item>Placement is local: position, rotation as Euler degrees (<see cref="MathEx.FromEuler(Vector3)"/>), scale.
///   Every key is optional; a missing name is the file name for a file's root and "Object" otherwise.</item>
/// <item>"prefab" makes the node a copy of another template; name, active, tag, layer and placement
///   given beside it override the copy's, "components" are added to it and "children" appended.</item>
/// <item>"type" is a component class's simple or full name, looked up in every loaded assembly that
///   references the engine. "type" and "enabled" are reserved; every other key sets the field of that
///   name (an auto-property by its property name). Unknown keys anywhere are errors.</item>
/// <item>Values are converted to the field's declared type: numbers, bool, string, enums by name (or
///   number), Vector2/3/4 and Quaternion (Euler degrees) as arrays, ColorF as "#RRGGBB", "#RRGGBBAA",
///   [r,g,b] or [r,g,b,a], arrays and lists, dictionaries with string, int or enum keys as JSON
///   objects, and nested plain classes or structs as JSON objects (a new instance mapped by field
///   name; a parameterless constructor is needed). null clears reference fields.</item>
/// <item><c>{"ref": "Body/ArmR/Hand"}</c> fills a SceneObject, Transform or component field with an
///   object of the same file, found by '/'-path from the file's root ("." is the root; in a scene file
///   the first name is a root object's). <c>"component": "TypeName"</c> picks the component when the
///   field's type is an interface or base class. References resolve after the file's whole hierarchy
///   exists, so they may point forward.</item>
/// <item><c>{"asset": "materials/court.material.json"}</c> fills the field with
///   <see cref="AssetDatabase.Load(Type, string)"/> of the field's type (a template for object and component fields).
///   An object with "ref" or "asset" is read as a reference unless the target type has a field of that name.</item>
/// </list>
/// Any error throws <see cref="InvalidDataException"/> naming the file, object path, component and field.
/// </summary>
internal sealed class ObjectLoader
{
    /// <summary>
    /// The keys BuildNode reads. A new key must be added here too, or CheckKeys refuses the file; a
    /// key listed here but not read would be accepted and have no effect.
    /// </summary>
    private static readonly FrozenSet<string> OBJECT_KEYS = new[]
        { "name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "prefab" }.ToFrozenSet(StringComparer.Ordinal);
    private static readonly FrozenSet<string> SCENE_KEYS = new[] { "objects", "render" }.ToFrozenSet(StringComparer.Ordinal);
    private const string DEFAULT_NAME = "Object";

    private readonly AssetDatabase _db;
    private readonly string _file;
    /// <summary>
    /// Null for a template, whose objects belong to no scene; otherwise handed to each new object
    /// and clone.
    /// </summary>
    private readonly Scene? _scene;
    /// <summary>
    /// Objects without a parent, in file order: one for a template, any number for a scene.
    /// FindInFile searches from here and DestroyBuilt tears down from here; children are left out
    /// because they hang under a root.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    private readonly List<Pending> _pending = new();
    /// <summary>
    /// Stays false while a settings asset is read: it has no object tree for a ref to point into,
    /// so ReadReference refuses one.
    /// </summary>
    private bool _allowRefs;
    /// <summary>
    /// Switches to scene-file rules: unnamed roots are called DEFAULT_NAME instead of after the
    /// file, and the first name in a ref path picks a root.
    /// </summary>
    private bool _sceneFile;

    /// <summary>
    /// One component waiting for pass 2. Json is the whole component entry, "type" and "enabled"
    /// included; ObjectPath only serves error messages.
    /// </summary>
    private readonly record struct Pending(Component Component, JsonElement Json, string ObjectPath);

    public ObjectLoader(AssetDatabase db, string file, Scene? scene)
    {
        _db = db;
        _file = file;
        _scene = scene;
    }

    // ---- entry points ------------------------------------------------------------------------

    /// <summary>A plain (non-template) asset of type <paramref name="type"/>.</summary>
    public object ReadAsset(JsonElement root, Type type)
        => ReadValue(root, type, default) ?? throw Fail(default, $"the file is null, expected {Describe(type)}");

    /// <summary>Builds the template; <paramref name="onBuilt"/> runs once the hierarchy exists, before fields are set.</summary>
    public SceneObject BuildTemplate(JsonElement json, Action<SceneObject> onBuilt, Action onFailed)
    {
        _allowRefs = true;
        try
        {
            var root = BuildNode(json, null, null);
            // Puts the root into the database's cache before any component field is read. An asset
            // field naming this same file then gets this root from the cache; without the entry,
            // LoadTemplate would find the key still loading and throw.
            onBuilt(root);
            ApplyPending();
            return root;
        }
        catch
        {
            // The cache entry goes first, so the cache does not keep a root that is being
            // destroyed. This also runs when BuildNode failed before onBuilt; removing an absent
            // key does nothing.
            onFailed();
            DestroyBuilt();
            throw;
        }
    }

    /// <summary>Builds a scene file's objects as roots of the scene and applies its render settings.</summary>
    public List<SceneObject> BuildScene(JsonElement json, RenderSettings render)
    {
        _allowRefs = true;
        _sceneFile = true;
        try
        {
            if (json.ValueKind != JsonValueKind.Object) throw Fail(default, $"a scene file is a JSON object, not {DescribeJson(json)}");
            CheckKeys(json, SCENE_KEYS, default, "scene file");
            if (json.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array) throw Fail(new Loc(null, null, "objects"), $"expected an array of objects, got {DescribeJson(objects)}");
                foreach (var o in objects.EnumerateArray()) BuildNode(o, null, null);
            }
            // Fields come before render settings, so a bad value or ref in the objects fails the
            // load while the RenderSettings are still untouched.
            ApplyPending();
            if (json.TryGetProperty("render", out var r)) ApplyRender(r, render);
            return _roots;
        }
        catch
        {
            DestroyBuilt();
            throw;
        }
    }

    private void DestroyBuilt()
    {
        // Nothing was woken yet, so this runs no hooks; it only takes the half-built objects out of the scene.
        foreach (var r in _roots) r.DestroyNow();
        _roots.Clear();
    }

    private void ApplyRender(JsonElement json, RenderSettings render)
    {
        var loc = new Loc(null, null, "render");
        if (json.ValueKind != JsonValueKind.Object) throw Fail(loc, $"expected an object, got {DescribeJson(json)}");
        // Read everything first so a bad entry changes nothing.
        bool hasSky = false, hasAmbient = false, hasFog = false;
        SkyMaterial? sky = null;
        ColorF ambient = default, fog = default;
        foreach (var p in json.EnumerateObject())
        {
            var at = loc.Member(p.Name);
            switch (p.Name)
            {
                case "sky": sky = (SkyMaterial?)ReadValue(p.Value, typeof(SkyMaterial), at); hasSky = true; break;
                case "ambient": ambient = (ColorF)ReadValue(p.Value, typeof(ColorF), at)!; hasAmbient = true; break;
                case "fog": fog = (ColorF)ReadValue(p.Value, typeof(ColorF), at)!; hasFog = true; break;
                default: throw Fail(loc, $"unknown render setting '{p.Name}' (known: sky, ambient, fog)");
            }
        }
        // The flags tell a missing key from a null one: "sky": null clears the sky, while no "sky"
        // key keeps the current one. Null for either colour has already failed in ReadValue, as
        // ColorF is a value type.
        if (hasSky) render.Sky = sky;
        if (hasAmbient) render.Ambient = ambient;
        if (hasFog) render.Fog = fog;
    }

    // ---- pass 1: hierarchy -------------------------------------------------------------------

    private SceneObject BuildNode(JsonElement json, Transform? parent, string? parentPath)
    {
        // Until the node's name is known, errors point at the list that holds it: the parent's
        // "children", a scene's "objects", or just the file for a template root.
        var nodeLoc = new Loc(parentPath, null, parentPath != null ? "children" : _sceneFile ? "objects" : "");
        if (json.ValueKind != JsonValueKind.Object) throw Fail(nodeLoc, $"an object is a JSON object, not {DescribeJson(json)}");

        string? name = json.TryGetProperty("name", out var n) ? (string)ReadValue(n, typeof(string), nodeLoc.Member("name"))! : null;
        // A null "name" counts as missing. An unnamed template root in prefabs/ball.prefab.json
        // becomes "ball"; an unnamed child or scene root becomes "Object".
        string shownName = name ?? (parentPath == null && !_sceneFile ? AssetDatabase.AssetName(_file) : DEFAULT_NAME);
        string objPath = parentPath == null ? shownName : parentPath + "/" + shownName;
        var loc = new Loc(objPath, null, "");
        CheckKeys(json, OBJECT_KEYS, loc, "object");

        SceneObject obj;
        if (json.TryGetProperty("prefab", out var prefabJson))
        {
            var prefabPath = (string?)ReadValue(prefabJson, typeof(string), loc.Member("prefab"))
                ?? throw Fail(loc.Member("prefab"), "expected a template path, got null");
            SceneObject template;
            // KeyOf reduces different spellings of a path to one key, so they share one cached
            // template. It throws ArgumentException for a refused path, which is why it sits
            // inside the try: the error then names the node that asked for the copy.
            try { template = _db.LoadTemplate(_db.KeyOf(prefabPath)); }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
            {
                throw Fail(loc.Member("prefab"), $"cannot copy '{prefabPath}': {e.Message}", e);
            }
            obj = ObjectCloner.Clone(template, _scene, parent);
            // Renames only the copy, not the template. Without a "name" the copy keeps the one it
            // got from Clone, so the path for later messages is rebuilt from obj.Name instead of
            // the default chosen above.
            if (name != null) obj.Name = name;
            objPath = parentPath == null ? obj.Name : parentPath + "/" + obj.Name;
            loc = new Loc(objPath, null, "");
        }
        else
        {
            obj = new SceneObject(shownName, _scene);
            // With false the local placement is kept instead of being adjusted to hold the world
            // position; the file's position, rotation and scale are local values applied below.
            if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        // Recorded before any further value is read, so that a failure below still lets
        // DestroyBuilt find the object. A child needs no entry, as it is already attached to its
        // parent.
        if (parent == null) _roots.Add(obj);

        // From here on, only keys present in the file write to the object, so a prefab copy keeps
        // whatever is not overridden. A null tag becomes an empty one; a null layer is refused,
        // since int has no null.
        if (json.TryGetProperty("tag", out var tag)) obj.Tag = (string?)ReadValue(tag, typeof(string), loc.Member("tag")) ?? "";
        if (json.TryGetProperty("layer", out var layer)) obj.Layer = (int)ReadValue(layer, typeof(int), loc.Member("layer"))!;
        if (json.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), loc.Member("position"))!;
        if (json.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), loc.Member("rotation"))!;
        if (json.TryGetProperty("scale", out var scale))
        {
            // One number scales evenly: 2 gives (2, 2, 2). Anything else must be an array of three
            // numbers.
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)ReadValue(scale, typeof(float), loc.Member("scale"))!)
                : (Vector3)ReadValue(scale, typeof(Vector3), loc.Member("scale"))!;
        }

        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(loc.Member("components"), $"expected an array, got {DescribeJson(comps)}");
            int i = 0;
            // The index serves errors raised before the type is known, such as components[1];
            // later messages name the component class. Entries queue for pass 2 in this order, a
            // node's own before its children's.
            foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, loc.Member("components").Index(i++), objPath);
        }

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(loc.Member("children"), $"expected an array, got {DescribeJson(children)}");
            foreach (var c in children.EnumerateArray()) BuildNode(c, obj.Transform, objPath);
        }

        // Last, so children added under an inactive object inherit its state the same way either way.
        if (json.TryGetProperty("active", out var active)) obj.SetActive((bool)ReadValue(active, typeof(bool), loc.Member("active"))!);
        return obj;
    }

    /// <summary>
    /// Creates and attaches the component but leaves its fields to ApplyPending, since a ref among
    /// them may name an object that is not built yet.
    /// </summary>
    private void AddComponent(SceneObject obj, JsonElement json, Loc loc, string objPath)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(loc, $"a component is a JSON object, not {DescribeJson(json)}");
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw Fail(loc, "a component needs \"type\": \"ClassName\"");
        var typeName = typeJson.GetString()!;
        var type = ResolveComponentType(typeName, new Loc(objPath, typeName, ""));
        var compLoc = new Loc(objPath, type.Name, "");
        if (type.IsAbstract) throw Fail(compLoc, $"{type.FullName} is abstract and cannot be added");
        // Activator.CreateInstance needs this constructor; testing first gives an error that names
        // the object and class instead of a bare MissingMethodException. ReadPlainObject is looser
        // and accepts a non-public constructor.
        if (type.GetConstructor(Type.EmptyTypes) == null) throw Fail(compLoc, $"{type.FullName} needs a public parameterless constructor");

        var component = (Component)Activator.CreateInstance(type)!;
        // Set while the component is still loose, so it is already in its authored state when
        // AddComponent receives it.
        if (json.TryGetProperty("enabled", out var enabled)) component.Enabled = (bool)ReadValue(enabled, typeof(bool), compLoc.Member("enabled"))!;
        obj.AddComponent(component);
        _pending.Add(new Pending(component, json, objPath));
    }

    /// <summary>
    /// Gives a failed look-up its place in the file. It relies on ComponentTypes supplying a
    /// message whenever it returns null.
    /// </summary>
    private Type ResolveComponentType(string name, Loc loc)
    {
        var t = ComponentTypes.Resolve(name, out var error);
        return t ?? throw Fail(loc, error!);
    }

    // ---- pass 2: fields ----------------------------------------------------------------------

    private void ApplyPending()
    {
        // Indexed: loading an asset below may not add to this list, but stay safe if it ever does.
        for (int i = 0; i < _pending.Count; i++)
        {
            // The list holds only components written in this file. Those that came with a prefab
            // copy are not in it, so an entry of the same type adds another component and does not
            // change the copied one.
            var (component, json, objPath) = _pending[i];
            var type = component.GetType();
            var table = FieldTable.For(type);
            foreach (var p in json.EnumerateObject())
            {
                if (p.Name is "type" or "enabled") continue;
                var loc = new Loc(objPath, type.Name, p.Name);
                // Fields are set in file order. A ref may return a component whose own entry comes
                // later in the list and whose fields are still unset; only the hierarchy is
                // complete at this point.
                var field = table.Find(p.Name) ?? throw Fail(loc, table.Explain(p.Name, type));
                field.SetValue(component, ReadValue(p.Value, field.FieldType, loc));
            }
        }
        _pending.Clear();
    }

    // ---- values ------------------------------------------------------------------------------

    private object? ReadValue(JsonElement e, Type t, Loc loc)
    {
        // Tests run in a fixed order: null and references, then scalars and vectors, then
        // collections, and what is left is read as a plain object. The result is boxed as the type
        // asked for, which callers rely on when they unbox it, as in the (int) cast for "layer".
        var underlying = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || underlying != null) return null;
            throw Fail(loc, $"null is not a value of {Describe(t)}");
        }
        // An int? field is read like an int from here on; reflection accepts a boxed int for it.
        if (underlying != null) t = underlying;

        if (e.ValueKind == JsonValueKind.Object && IsReference(e, t)) return ReadReference(e, t, loc);

        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(loc, "a string", e);
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(loc, "true or false", e),
            };
        if (t.IsEnum) return ReadEnum(e, t, loc);
        // char is a primitive too, but has no case in ReadNumber and is refused there.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, loc);
        if (t == typeof(Vector2)) { Span<float> v = stackalloc float[2]; ReadFloats(e, v, 2, loc); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { Span<float> v = stackalloc float[3]; ReadFloats(e, v, 3, loc); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { Span<float> v = stackalloc float[4]; ReadFloats(e, v, 4, loc); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Takes three angles in degrees, not the four parts of a quaternion: [0, 90, 0] is valid,
        // while [0, 0, 0, 1] fails on its length.
        if (t == typeof(Quaternion)) { Span<float> v = stackalloc float[3]; ReadFloats(e, v, 3, loc); return MathEx.FromEuler(v[0], v[1], v[2]); }
        if (t == typeof(ColorF)) return ReadColor(e, loc);

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw Fail(loc, $"{Describe(t)} is not supported (one-dimensional arrays only)");
            if (e.ValueKind != JsonValueKind.Array) throw Expected(loc, "an array", e);
            var elem = t.GetElementType()!;
            // Elements go back through ReadValue, so an array can hold references, lists or plain
            // objects. The index joins the location, as in points[2].
            var arr = Array.CreateInstance(elem, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray()) { arr.SetValue(ReadValue(item, elem, loc.Index(i)), i); i++; }
            return arr;
        }
        // Must stay above the interface test below, because IList<T> and its relatives are
        // interfaces as well. They are filled with a List<T>, which implements each type
        // ListElementType accepts.
        if (ListElementType(t) is { } listElem)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Expected(loc, "an array", e);
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElem), e.GetArrayLength())!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, listElem, loc.Index(i++)));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return ReadDictionary(e, t, loc);

        // References have returned by now, so the file gave an inline value where these types can
        // only point at something.
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            throw Fail(loc, $"{Describe(t)} fields take {{\"ref\": \"path/in/file\"}} or {{\"asset\": \"path\"}}, not {DescribeJson(e)}");
        // A field declared as object names no type to build, and the others cannot be filled field
        // by field, so they stop here instead of reaching ReadPlainObject.
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || t == typeof(object) || t.ContainsGenericParameters)
            throw Fail(loc, $"fields of {Describe(t)} cannot be read from a file");
        return ReadPlainObject(e, t, loc);
    }

    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Decides whether a JSON object is a pointer or data. Types that are not read field by field
    /// count as pointers at once, so ReadReference can either resolve the object or explain why it
    /// does not fit.
    /// </summary>
    private static bool IsReference(JsonElement e, Type t)
    {
        bool hasRef = e.TryGetProperty("ref", out _), hasAsset = e.TryGetProperty("asset", out _);
        if (!hasRef && !hasAsset) return false;
        // Dictionary keys are free text: {"ref": 3} for a Dictionary<string, int> is an entry
        // named "ref".
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return false;
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t == typeof(string) || t.IsInterface
            || t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        // A plain type that really has a field called "ref" or "asset" reads the object as its fields.
        var table = FieldTable.For(t);
        // Each key is checked against its own field name. For a class with a field "asset" but
        // none called "ref", {"asset": ...} is data, while {"ref": ...} is still a reference.
        return !(hasRef && table.Contains("ref") || hasAsset && table.Contains("asset"));
    }

    private object? ReadReference(JsonElement e, Type t, Loc loc)
    {
        if (e.TryGetProperty("asset", out var assetJson))
        {
            // Any second key is refused, so an object with both "asset" and "ref" fails here
            // instead of one of them quietly winning.
            foreach (var p in e.EnumerateObject())
                if (p.Name != "asset") throw Fail(loc, $"an asset reference has only \"asset\", not '{p.Name}'");
            if (assetJson.ValueKind != JsonValueKind.String) throw Expected(loc, "an asset path string", assetJson);
            if (t.IsValueType || t == typeof(string)) throw Fail(loc, $"{Describe(t)} fields cannot hold an asset");
            var assetPath = assetJson.GetString()!;
            // The database caches by path and type, so fields naming the same file with the same
            // type share one instance while it stays cached. In a chain of assets each file puts
            // its own location in front of the message, and the earlier exception stays as the
            // inner one. Exceptions of other types pass through unchanged.
            try { return _db.Load(t, assetPath); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
            {
                throw Fail(loc, $"cannot load asset '{assetPath}' as {Describe(t)}: {ex.Message}", ex);
            }
        }

        var refJson = e.GetProperty("ref");
        string? componentName = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { componentName = p.Value.GetString(); continue; }
            throw Fail(loc, $"an object reference has \"ref\" and optionally \"component\": \"TypeName\", not '{p.Name}'");
        }
        if (!_allowRefs) throw Fail(loc, "{\"ref\": ...} only works inside object descriptions and scene files");
        if (refJson.ValueKind != JsonValueKind.String) throw Expected(loc, "a '/'-path string", refJson);
        bool objectLike = t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;
        if (!objectLike) throw Fail(loc, $"a ref can fill a SceneObject, Transform or component field, not {Describe(t)}");

        var path = refJson.GetString()!;
        var target = FindInFile(path) ?? throw Fail(loc, $"ref '{path}' does not resolve: no such object in the file");
        // SceneObject and Transform fields are settled here; "component" only has a say for
        // component and interface fields.
        if (t == typeof(SceneObject)) return target;
        if (t == typeof(Transform)) return target.Transform;
        var want = t;
        if (componentName != null)
        {
            want = ResolveComponentType(componentName, loc);
            // Without this test a class that does not fit would fail later in SetValue, with no
            // file or field in the message.
            if (!t.IsAssignableFrom(want)) throw Fail(loc, $"component {want.Name} does not fit a field of {Describe(t)}");
        }
        return target.GetComponent(want)
            ?? throw Fail(loc, $"ref '{path}' does not resolve: object '{target.Name}' has no {want.Name} component");
    }

    /// <summary>
    /// Searches the built hierarchy, not the JSON, so objects that came with a prefab copy can be
    /// found too. In a template the path starts below the root: "Body/Hand" leaves out the root's
    /// own name, and "." is the root itself. Null means not found, which the caller turns into an
    /// error.
    /// </summary>
    private SceneObject? FindInFile(string path)
    {
        if (_roots.Count == 0) return null;
        if (!_sceneFile)
        {
            var t = path == "." ? _roots[0].Transform : _roots[0].Transform.Find(path);
            return t?.SceneObject;
        }
        // Splits off only the root's name: "Court/Net/Post" gives "Court" and "Net/Post". If
        // several roots are called "Court", the search goes on until one contains the rest; a bare
        // "Court" takes the first.
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Sets only the fields present in the JSON, so absent ones keep what the constructor gave
    /// them. Nested values are finished, their callbacks included, before the outer object is.
    /// </summary>
    private object ReadPlainObject(JsonElement e, Type t, Loc loc)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(loc, $"a JSON object for {Describe(t)}", e);
        if (t.IsAbstract || t.IsInterface) throw Fail(loc, $"{Describe(t)} is abstract; no instance can be made from a file");
        object instance;
        // The variable must stay typed as object: a struct then lives in one box, and SetValue and
        // OnAssetLoaded change the same copy that is returned.
        try { instance = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException ex) { throw Fail(loc, $"{Describe(t)} needs a parameterless constructor", ex); }
        var table = FieldTable.For(t);
        foreach (var p in e.EnumerateObject())
        {
            var field = table.Find(p.Name) ?? throw Fail(loc, table.Explain(p.Name, t));
            field.SetValue(instance, ReadValue(p.Value, field.FieldType, loc.Member(p.Name)));
        }
        // Comes after the loop so the callback sees this instance's fields filled. Within an
        // object description, a component it reaches through a ref may still have its own fields
        // waiting in _pending.
        if (instance is IAssetLoadCallback cb) cb.OnAssetLoaded();
        return instance;
    }

    private object ReadDictionary(JsonElement e, Type t, Loc loc)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(loc, "a JSON object", e);
        var args = t.GetGenericArguments();
        Type keyType = args[0], valueType = args[1];
        if (keyType != typeof(string) && keyType != typeof(int) && !keyType.IsEnum)
            throw Fail(loc, $"{Describe(t)} is not supported (dictionary keys are strings, ints or enums)");
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var p in e.EnumerateObject())
        {
            var at = loc.Key(p.Name);
            object key;
            // Int keys allow a sign but no spaces or decimals: "-3" works, "1.5" fails. Enum keys
            // go by member name.
            if (keyType == typeof(string)) key = p.Name;
            else if (keyType == typeof(int))
                key = int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var k) ? k : throw Fail(at, $"key '{p.Name}' is not an integer");
            else key = ParseEnumName(p.Name, keyType, at);
            // Assigning by index does not throw when two spellings give one key, such as "1" and
            // "01" for an int; the later value stays.
            dict[key] = ReadValue(p.Value, valueType, at);
        }
        return dict;
    }

    private object ReadNumber(JsonElement e, Type t, Loc loc)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(loc, "a number", e);
        // Each arm boxes the exact type, since ReadFloats unboxes with a (float) cast. Null means
        // the number does not fit: 300 for a byte, or 2.0 for an int, as the integer readers take
        // no decimal point. A float is read as a double first, so 1e39 is refused instead of
        // turning into infinity.
        object? v = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Single => e.TryGetDouble(out var f) && Math.Abs(f) <= float.MaxValue ? (float)f : null,
            TypeCode.Double => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            _ => throw Fail(loc, $"fields of {Describe(t)} cannot be read from a file"),
        };
        if (v != null) return v;
        bool whole = t != typeof(float) && t != typeof(double) && t != typeof(decimal);
        throw Fail(loc, $"{e.GetRawText()} does not fit {Describe(t)}{(whole ? " (a whole number in range)" : "")}");
    }

    private object ReadEnum(JsonElement e, Type t, Loc loc)
    {
        if (e.ValueKind == JsonValueKind.String) return ParseEnumName(e.GetString()!, t, loc);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            var value = Enum.ToObject(t, n);
            // A flags value may combine members without being one itself, such as 3 from 1 and 2.
            // For other enums the number must belong to a declared member.
            if (IsFlags(t) || Enum.IsDefined(t, value)) return value;
            throw Fail(loc, $"{n} is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        throw Expected(loc, $"a {t.Name} name", e);
    }

    private object ParseEnumName(string name, Type t, Loc loc)
    {
        // Enum.TryParse also takes digits; names must be names so a typo cannot turn into a number.
        bool looksNumeric = name.Length > 0 && (char.IsDigit(name[0]) || name[0] is '-' or '+');
        // TryParse also accepts a comma list and combines it: "A, B" with values 1 and 2 gives 3.
        // Flags enums may keep that; for others it passes only if 3 is itself a member. Case must
        // match.
        if (!looksNumeric && Enum.TryParse(t, name, ignoreCase: false, out var value) && (IsFlags(t) || Enum.IsDefined(t, value!)))
            return value!;
        throw Fail(loc, $"'{name}' is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
    }

    private static bool IsFlags(Type t) => t.IsDefined(typeof(FlagsAttribute), false);

    private void ReadFloats(JsonElement e, Span<float> into, int count, Loc loc)
    {
        // The length must match exactly, so a missing number is an error and not a silent zero.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Expected(loc, $"an array of {count} numbers", e);
        int i = 0;
        // The target slot is chosen before i++ runs, so the first item goes to into[0] and is
        // reported as [0].
        foreach (var item in e.EnumerateArray()) into[i] = (float)ReadNumber(item, typeof(float), loc.Index(i++));
    }

    private object ReadColor(JsonElement e, Loc loc)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Only '#' followed by 6 or 8 hex digits reaches ColorF.Parse, so a malformed colour
            // is reported here with its place in the file.
            bool ok = s.Length is 7 or 9 && s[0] == '#';
            for (int i = 1; ok && i < s.Length; i++) ok = char.IsAsciiHexDigit(s[i]);
            if (!ok) throw Fail(loc, $"colour '{s}' is not \"#RRGGBB\" or \"#RRGGBBAA\"");
            return ColorF.Parse(s);
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = stackalloc float[4];
            // Alpha for the three-number form. The slice below is as long as the JSON array, so
            // [1, 0.5, 0] leaves this 1 in place, while a fourth number overwrites it.
            v[3] = 1f;
            ReadFloats(e, v[..e.GetArrayLength()], e.GetArrayLength(), loc);
            return new ColorF(v[0], v[1], v[2], v[3]);
        }
        throw Expected(loc, "\"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a]", e);
    }

    // ---- errors ------------------------------------------------------------------------------

    /// <summary>Where in the file a value sits: object path, component type name, field path.</summary>
    private readonly record struct Loc(string? Object, string? Component, string? Field)
    {
        /// <summary>
        /// Returns a changed copy, as do the two below, so one location can be extended for many
        /// siblings. From "render", Member("sky") gives "render.sky"; from an empty field it gives
        /// just "sky".
        /// </summary>
        public Loc Member(string name) => this with { Field = string.IsNullOrEmpty(Field) ? name : Field + "." + name };
        public Loc Index(int i) => this with { Field = (Field ?? "") + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };
        public Loc Key(string key) => this with { Field = (Field ?? "") + "[\"" + key + "\"]" };
    }

    /// <summary>
    /// Names must match in case, so "Name" is unknown. A frozen set promises no order, so the known
    /// names are sorted to keep the message stable.
    /// </summary>
    private void CheckKeys(JsonElement json, FrozenSet<string> known, Loc loc, string what)
    {
        foreach (var p in json.EnumerateObject())
            if (!known.Contains(p.Name))
            {
                var list = new List<string>(known);
                list.Sort(StringComparer.Ordinal);
                throw Fail(loc, $"unknown {what} key '{p.Name}' (known: {string.Join(", ", list)})");
            }
    }

    private InvalidDataException Expected(Loc loc, string what, JsonElement got) => Fail(loc, $"expected {what}, got {DescribeJson(got)}");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) after ??
    /// and in switch arms. Parts that are not known are left out. A full message reads:
    /// prefabs/ball.prefab.json, object 'ball', component Spin, field 'axis[1]': expected a number,
    /// got the string "x".
    /// </summary>
    private InvalidDataException Fail(Loc loc, string message, Exception? inner = null)
    {
        var where = _file;
        if (loc.Object != null) where += $", object '{loc.Object}'";
        if (loc.Component != null) where += $", component {loc.Component}";
        if (!string.IsNullOrEmpty(loc.Field)) where += $", field '{loc.Field}'";
        return new InvalidDataException(where + ": " + message, inner);
    }

    private static string DescribeJson(JsonElement e)
    {
        var raw = e.GetRawText();
        // Longer text is cut to 37 characters plus three dots, 40 in all, so a large array does
        // not swamp the message.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.Object => "an object " + raw,
            JsonValueKind.Array => "an array " + raw,
            JsonValueKind.String => "the string " + raw,
            JsonValueKind.Number => "the number " + raw,
            _ => raw,
        };
    }

    /// <summary>
    /// Reflection ends a generic type's name with a tick and a count. That tail is cut and the
    /// arguments are added by recursion, giving for example Dictionary&lt;String,
    /// List&lt;Int32&gt;&gt;.
    /// </summary>
    private static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = Describe(args[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }
}
