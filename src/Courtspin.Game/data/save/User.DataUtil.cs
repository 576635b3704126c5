using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Courtspin.Engine;

public static partial class User
{
    /// <summary>
    /// Field-by-field storage of a record type whose public class-level fields are the record, over
    /// the host's key-value store (<see cref="GameHost.Store"/>).
    /// <para>
    /// Keys: the record prefix P is the type's full name and "_" ("User+Data_"); a non-empty key
    /// suffix S adds S + "_"; the field key K is P, then S + "_", then the field's name
    /// ("User+Data_Coin"). Floats are stored as floats, doubles as 64-bit floats, bools and 32-bit
    /// integers and enumerations as integers (bools 1 or 0), strings and 64-bit integers as text. A
    /// double field also reads a 32-bit float entry under its key: a field that grew from float to
    /// double loads from saves written before, and its next save writes the double. Float and integer lists are one
    /// text under K + "_key": the elements in invariant decimal form joined by "," (whole numbers
    /// without a decimal point, "1,1,2,1,1"). A float→bool or int→int map stores each entry's value as
    /// an integer under K + "_" + key text and the key texts, joined by ",", under K + "_key"; an empty
    /// map stores nothing.
    /// </para>
    /// <para>
    /// Loading visits the same fields in declaration order and reads only those whose K or K + "_key"
    /// exists, so fields a store never held keep their values. A list piece that does not parse
    /// becomes 0; a map key that does not parse is skipped with a log line. Maps are updated in place:
    /// entries the stored key list does not name keep their values.
    /// </para>
    /// <para>
    /// Cost: the field list is found by reflection once per type. A save with the empty suffix
    /// allocates nothing once it has run once with the same list and map contents: keys are built
    /// once, list texts are formatted into a buffer and the previous text is reused while it is
    /// unchanged. Everything runs on the frame loop's thread.
    /// </para>
    /// </summary>
    public abstract class DataUtil<T> where T : DataUtil<T>
    {
        public static bool isDataLoaded = false;
        public static char ListKeySeparator = ',';

        // Built from T's fields and name alone, so the same in every host.
        [ProcessWide("the stored fields of T, found by reflection")]
        private static StoredField[]? _staticFields;
        [ProcessWide("the stored fields of T, found by reflection")]
        private static StoredField[]? _publicFields;
        [ProcessWide("the key prefix, made from T's name")]
        private static string? _prefix;
        [ProcessWide("a log line made from T's name")]
        private static string? _saveLogLine;
        [ProcessWide("a log line made from T's name")]
        private static string? _loadLogLine;

        /// <summary>Back to a fresh process: nothing loaded yet, the default list separator.</summary>
        internal static void ResetLoadState()
        {
            isDataLoaded = false;
            ListKeySeparator = ',';
        }

        private static string Prefix => _prefix ??= typeof(T).FullName + "_";

        // ---- class-level operations (the game's save and load) ------------------------------

        /// <summary>Reads every public class-level field of <typeparamref name="T"/> that the store holds.</summary>
        public static void StaticLoad(string additionalSurfix)
        {
            var store = CurrentStore();
            DebugLog.Log(_loadLogLine ??= "load data key : " + Prefix);
            foreach (var field in StaticFields()) LoadField(store, field, null, additionalSurfix, knowsIntMap: true);
        }

        /// <summary>Writes every public class-level field of <typeparamref name="T"/> into the store; nothing reaches the disk until <see cref="SavePrefs"/>.</summary>
        public static void StaticSetData(string additionalSurfix)
        {
            var store = CurrentStore();
            DebugLog.Log(_saveLogLine ??= "save data key : " + Prefix);
            foreach (var field in StaticFields()) SaveStaticField(store, field, additionalSurfix);
        }

        /// <summary>Writes the store's pending changes to the device (one transaction).</summary>
        public static void SavePrefs() => CurrentStore().Flush();

        /// <summary>The game's one save: every field, then one flush.</summary>
        public static void StaticSave(string additionalSurfix)
        {
            StaticSetData(additionalSurfix);
            SavePrefs();
        }

        // ---- instance operations (records with one object per id) ---------------------------

        /// <summary>
        /// Loads the public fields of <paramref name="targetInst"/> (instance and class-level, or only the
        /// class-level ones when <paramref name="isSaveStatic"/> is true). Knows lists and the float→bool map,
        /// not the int→int map.
        /// </summary>
        public void load(T targetInst, string additionalSurfix, bool isSaveStatic)
        {
            ArgumentNullException.ThrowIfNull(targetInst);
            var store = CurrentStore();
            DebugLog.Log(_loadLogLine ??= "load data key : " + Prefix);
            foreach (var field in isSaveStatic ? StaticFields() : PublicFields())
                LoadField(store, field, targetInst, additionalSurfix, knowsIntMap: false);
        }

        /// <summary>Writes the public fields of <paramref name="targetInst"/> as <see cref="load"/> reads them; no write to the device.</summary>
        public void setData(T targetInst, string additionalSurfix, bool isSaveStatic)
        {
            ArgumentNullException.ThrowIfNull(targetInst);
            var store = CurrentStore();
            DebugLog.Log(_saveLogLine ??= "save data key : " + Prefix);
            foreach (var field in isSaveStatic ? StaticFields() : PublicFields())
            {
                var keys = field.KeysFor(Prefix, additionalSurfix);
                WriteValue(store, field, keys, field.Info.GetValue(field.Info.IsStatic ? null : targetInst), knowsIntMap: false);
            }
        }

        /// <summary>Writes the store's pending changes to the device.</summary>
        public void save() => CurrentStore().Flush();

        /// <summary>
        /// Reads the id list stored under <typeparamref name="M"/>'s short name and loads one new object per id,
        /// with the id's text as key suffix. A repeated id is an error; an id that does not parse counts as 0.
        /// </summary>
        public Dictionary<int, M> loadInstanceDic<M>() where M : DataUtil<M>, new()
        {
            var store = CurrentStore();
            var result = new Dictionary<int, M>();
            string ids = store.GetString(typeof(M).Name);
            // Nothing stored means no objects, not one object with id 0.
            if (ids.Length == 0) return result;
            foreach (var piece in ids.Split(ListKeySeparator))
            {
                int id = int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
                var obj = new M();
                obj.load(obj, id.ToString(CultureInfo.InvariantCulture), false);
                result.Add(id, obj);
            }
            return result;
        }

        /// <summary>Saves each object with its id's text as key suffix and the ids, joined by ",", under the value type's short name. An empty map writes nothing.</summary>
        public void setInstanceDic<M>(Dictionary<int, M> AllData) where M : DataUtil<M>
        {
            ArgumentNullException.ThrowIfNull(AllData);
            if (AllData.Count == 0) return;
            var store = CurrentStore();
            foreach (var (id, obj) in AllData) obj.setData(obj, id.ToString(CultureInfo.InvariantCulture), false);
            store.SetString(typeof(M).Name, string.Join(",", AllData.Keys.Select(k => k.ToString(CultureInfo.InvariantCulture))));
        }

        // ---- internals ----------------------------------------------------------------------

        private static IKeyValueStore CurrentStore()
            => GameHost.Current?.Store ?? throw new InvalidOperationException("No game host runs on this thread, so there is no save store to use.");

        private static StoredField[] StaticFields()
            => _staticFields ??= BuildFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);

        private static StoredField[] PublicFields()
            => _publicFields ??= BuildFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly);

        private static StoredField[] BuildFields(BindingFlags flags)
        {
            // Metadata order is declaration order; reflection does not promise to keep it.
            return typeof(T).GetFields(flags)
                .Where(f => !f.IsLiteral)
                .OrderBy(f => f.MetadataToken)
                .Select(f => new StoredField(f))
                .ToArray();
        }

        private static void SaveStaticField(IKeyValueStore store, StoredField field, string additionalSurfix)
        {
            var keys = field.KeysFor(Prefix, additionalSurfix);
            switch (field.Kind)
            {
                case FieldKind.Float: store.SetFloat(keys.Key, ((Func<float>)field.Getter!)()); break;
                case FieldKind.Double: store.SetDouble(keys.Key, ((Func<double>)field.Getter!)()); break;
                case FieldKind.Bool: store.SetInt(keys.Key, ((Func<bool>)field.Getter!)() ? 1 : 0); break;
                case FieldKind.Int: store.SetInt(keys.Key, ((Func<int>)field.Getter!)()); break;
                case FieldKind.String:
                    var s = ((Func<string?>)field.Getter!)();
                    if (s != null) store.SetString(keys.Key, s);
                    break;
                case FieldKind.FloatList: WriteList(store, field, keys, ((Func<List<float>?>)field.Getter!)()); break;
                case FieldKind.IntList: WriteList(store, field, keys, ((Func<List<int>?>)field.Getter!)()); break;
                case FieldKind.FloatBoolMap: WriteMap(store, field, keys, ((Func<Dictionary<float, bool>?>)field.Getter!)(), BOOL_ENTRY); break;
                case FieldKind.IntIntMap: WriteMap(store, field, keys, ((Func<Dictionary<int, int>?>)field.Getter!)(), INT_ENTRY); break;
                default: WriteValue(store, field, keys, field.Info.GetValue(null), knowsIntMap: true); break;
            }
        }

        /// <summary>Writes a value chosen by its run-time type; a value of any other type (or null) writes nothing.</summary>
        private static void WriteValue(IKeyValueStore store, StoredField field, in FieldKeys keys, object? value, bool knowsIntMap)
        {
            switch (value)
            {
                case float f: store.SetFloat(keys.Key, f); break;
                case double d: store.SetDouble(keys.Key, d); break;
                case bool b: store.SetInt(keys.Key, b ? 1 : 0); break;
                case string s: store.SetString(keys.Key, s); break;
                case long l: store.SetString(keys.Key, l.ToString(CultureInfo.InvariantCulture)); break;
                case Enum e: store.SetInt(keys.Key, Convert.ToInt32(e, CultureInfo.InvariantCulture)); break;
                case int i: store.SetInt(keys.Key, i); break;
                case List<float> fl: WriteList(store, field, keys, fl); break;
                case List<int> il: WriteList(store, field, keys, il); break;
                case Dictionary<float, bool> fb: WriteMap(store, field, keys, fb, BOOL_ENTRY); break;
                case Dictionary<int, int> ii when knowsIntMap: WriteMap(store, field, keys, ii, INT_ENTRY); break;
            }
        }

        /// <summary>A list as its elements' invariant texts joined by "," (whole numbers without a point).</summary>
        private static void WriteList<TElem>(IKeyValueStore store, StoredField field, in FieldKeys keys, List<TElem>? list) where TElem : ISpanFormattable
        {
            if (list == null) return;
            var text = new TextBuilder(TextBuilder.Rent());
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) text.Append(',');
                text.Append(list[i]);
            }
            FinishList(store, field, keys, ref text);
        }

        /// <summary>Refills a list from its stored text: a piece that does not parse reads as 0, the empty text as no elements.</summary>
        private static void ReadList<TElem>(List<TElem>? list, string text, NumberStyles style) where TElem : INumberBase<TElem>
        {
            if (list == null) return;
            list.Clear();
            if (text.Length == 0) return;
            foreach (var piece in text.Split(','))
                list.Add(TElem.TryParse(piece, style, CultureInfo.InvariantCulture, out var value) ? value : TElem.Zero);
        }

        private static void FinishList(IKeyValueStore store, StoredField field, in FieldKeys keys, ref TextBuilder text)
        {
            string joined = keys.Cached ? field.ListText.Reuse(text.Span) : new string(text.Span);
            text.Return();
            store.SetString(keys.ListKey, joined);
            if (DebugLog.Enabled) DebugLog.Log(keys.Cached ? field.ListLogLine(keys.ListKey, joined) : ListLogLine(keys.ListKey, joined));
        }

        // Map values are stored as integers; the converters are static so a save allocates no delegate.
        private static readonly Func<bool, int> BOOL_ENTRY = static b => b ? 1 : 0;
        private static readonly Func<int, int> INT_ENTRY = static i => i;

        /// <summary>A map as one integer entry per key (under K + "_" + key text) and its key texts joined by "," under K + "_key".</summary>
        private static void WriteMap<TKey, TValue>(IKeyValueStore store, StoredField field, in FieldKeys keys, Dictionary<TKey, TValue>? map, Func<TValue, int> entry)
            where TKey : notnull, ISpanFormattable
        {
            if (map == null || map.Count == 0) return;
            var text = new TextBuilder(TextBuilder.Rent());
            foreach (var (key, value) in map)
            {
                store.SetInt(field.EntryKey(keys, key), entry(value));
                if (text.Length > 0) text.Append(',');
                text.Append(key);
            }
            string joined = keys.Cached ? field.ListText.Reuse(text.Span) : new string(text.Span);
            text.Return();
            store.SetString(keys.ListKey, joined);
        }

        private static void LoadField(IKeyValueStore store, StoredField field, object? target, string additionalSurfix, bool knowsIntMap)
        {
            var keys = field.KeysFor(Prefix, additionalSurfix);
            if (!store.HasKey(keys.Key) && !store.HasKey(keys.ListKey)) return;
            var info = field.Info;
            object? owner = info.IsStatic ? null : target;
            switch (field.Kind)
            {
                case FieldKind.Float: SetValue(info, owner, store.GetFloat(keys.Key)); break;
                case FieldKind.Double: SetValue(info, owner, store.GetDouble(keys.Key)); break;
                case FieldKind.Bool: SetValue(info, owner, store.GetInt(keys.Key) != 0); break;
                case FieldKind.String: SetValue(info, owner, store.GetString(keys.Key)); break;
                case FieldKind.Long:
                    // Strict: a damaged 64-bit entry ends the load rather than passing for 0.
                    SetValue(info, owner, long.Parse(store.GetString(keys.Key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
                    break;
                case FieldKind.Int: SetValue(info, owner, store.GetInt(keys.Key)); break;
                case FieldKind.Enum: SetValue(info, owner, Enum.ToObject(info.FieldType, store.GetInt(keys.Key))); break;
                case FieldKind.FloatList: ReadList(Collection<List<float>>(info, owner), store.GetString(keys.ListKey), NumberStyles.Float); break;
                case FieldKind.IntList: ReadList(Collection<List<int>>(info, owner), store.GetString(keys.ListKey), NumberStyles.Integer); break;
                case FieldKind.FloatBoolMap:
                {
                    var map = Collection<Dictionary<float, bool>>(info, owner);
                    if (map == null) break;
                    foreach (var keyText in MapKeys(store, keys))
                    {
                        int value = store.GetInt(keys.EntryPrefix + keyText);
                        if (float.TryParse(keyText, NumberStyles.Float, CultureInfo.InvariantCulture, out float key)) map[key] = value != 0;
                        else DebugLog.Log("parse error @ load savedata : " + keyText);
                    }
                    break;
                }
                case FieldKind.IntIntMap when knowsIntMap:
                {
                    var map = Collection<Dictionary<int, int>>(info, owner);
                    if (map == null) break;
                    foreach (var keyText in MapKeys(store, keys))
                    {
                        int value = store.GetInt(keys.EntryPrefix + keyText);
                        if (int.TryParse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key)) map[key] = value;
                        else DebugLog.Log("parse error @ load savedata : " + keyText);
                    }
                    break;
                }
            }
        }

        private static string[] MapKeys(IKeyValueStore store, in FieldKeys keys)
        {
            string text = store.GetString(keys.ListKey);
            return text.Length == 0 ? Array.Empty<string>() : text.Split(User.ListKeyseparator);
        }

        private static void SetValue(FieldInfo info, object? owner, object value)
        {
            // A read-only field keeps its value; its collections are still refilled in place.
            if (info.IsInitOnly) return;
            info.SetValue(owner, value);
        }

        /// <summary>The field's collection, a new one stored into the field when it holds none.</summary>
        private static C? Collection<C>(FieldInfo info, object? owner) where C : class, new()
        {
            if (info.GetValue(owner) is C existing) return existing;
            if (info.IsInitOnly) return null;
            var created = new C();
            info.SetValue(owner, created);
            return created;
        }
    }

    private static string ListLogLine(string listKey, string joined) => "<color=yellow>" + listKey + ", " + joined + "</color>";

    private enum FieldKind { Other, Float, Double, Bool, String, Long, Int, Enum, FloatList, IntList, FloatBoolMap, IntIntMap }

    private readonly struct FieldKeys
    {
        public readonly string Key;
        public readonly string ListKey;
        public readonly string EntryPrefix;
        /// <summary>True for the cached keys of the empty suffix: texts and entry keys may then be reused.</summary>
        public readonly bool Cached;

        public FieldKeys(string key, bool cached)
        {
            Key = key;
            ListKey = key + ListKeySuffix;
            EntryPrefix = key + ListValueSuffixSeparator;
            Cached = cached;
        }
    }

    /// <summary>One stored field: how to read it, its keys for the empty suffix, and the last texts written for it.</summary>
    private sealed class StoredField
    {
        public readonly FieldInfo Info;
        public readonly FieldKind Kind;
        /// <summary>Typed getter of a class-level field (a Func of the field's type), so saving never boxes.</summary>
        public readonly Delegate? Getter;
        public readonly ReusedText ListText = new();

        private FieldKeys _keys;
        private bool _hasKeys;
        private string? _keySuffix, _valueSeparator;
        // Entry keys of a map field by key (a Dictionary<TKey, string>: a field's key type never changes).
        private object? _entryKeys;
        private string? _logLine, _logLineText;

        public StoredField(FieldInfo info)
        {
            Info = info;
            Kind = KindOf(info.FieldType);
            if (info.IsStatic && Kind != FieldKind.Other)
                Getter = Expression.Lambda(typeof(Func<>).MakeGenericType(info.FieldType), Expression.Field(null, info)).Compile();
        }

        private static FieldKind KindOf(Type t)
        {
            if (t == typeof(float)) return FieldKind.Float;
            if (t == typeof(double)) return FieldKind.Double;
            if (t == typeof(bool)) return FieldKind.Bool;
            if (t == typeof(string)) return FieldKind.String;
            if (t == typeof(long)) return FieldKind.Long;
            if (t.IsEnum) return FieldKind.Enum;
            if (t == typeof(int)) return FieldKind.Int;
            if (t == typeof(List<float>)) return FieldKind.FloatList;
            if (t == typeof(List<int>)) return FieldKind.IntList;
            if (t == typeof(Dictionary<float, bool>)) return FieldKind.FloatBoolMap;
            if (t == typeof(Dictionary<int, int>)) return FieldKind.IntIntMap;
            return FieldKind.Other;
        }

        public FieldKeys KeysFor(string prefix, string? additionalSurfix)
        {
            if (!string.IsNullOrEmpty(additionalSurfix))
                return new FieldKeys(prefix + additionalSurfix + "_" + Info.Name, cached: false);
            // The suffix constants are public fields; rebuild if someone changed them.
            if (!_hasKeys || !ReferenceEquals(_keySuffix, ListKeySuffix) || !ReferenceEquals(_valueSeparator, ListValueSuffixSeparator))
            {
                _keys = new FieldKeys(prefix + Info.Name, cached: true);
                _keySuffix = ListKeySuffix;
                _valueSeparator = ListValueSuffixSeparator;
                _entryKeys = null;
                _hasKeys = true;
            }
            return _keys;
        }

        public string EntryKey<TKey>(in FieldKeys keys, TKey key) where TKey : notnull, ISpanFormattable
        {
            if (!keys.Cached) return keys.EntryPrefix + key.ToString(null, CultureInfo.InvariantCulture);
            var cache = (Dictionary<TKey, string>)(_entryKeys ??= new Dictionary<TKey, string>());
            if (!cache.TryGetValue(key, out var k))
                cache[key] = k = keys.EntryPrefix + key.ToString(null, CultureInfo.InvariantCulture);
            return k;
        }

        public string ListLogLine(string listKey, string joined)
        {
            if (!ReferenceEquals(joined, _logLineText))
            {
                _logLine = User.ListLogLine(listKey, joined);
                _logLineText = joined;
            }
            return _logLine!;
        }
    }

    /// <summary>The last text made for one entry, handed out again while the characters stay the same.</summary>
    private sealed class ReusedText
    {
        private string? _last;

        public string Reuse(ReadOnlySpan<char> text)
        {
            if (_last == null || !text.SequenceEqual(_last)) _last = new string(text);
            return _last;
        }
    }

    /// <summary>Builds list texts in a shared buffer (invariant culture); only the frame loop's thread saves.</summary>
    private struct TextBuilder
    {
        [ThreadStatic, ProcessWide("a per-thread scratch buffer; its content is dead between uses")]
        private static char[]? _shared;
        private char[] _buffer;
        private int _length;

        public static char[] Rent()
        {
            var b = _shared ?? new char[256];
            _shared = null;
            return b;
        }

        public TextBuilder(char[] buffer) { _buffer = buffer; _length = 0; }

        public readonly int Length => _length;
        public readonly ReadOnlySpan<char> Span => new(_buffer, 0, _length);

        public void Append(char c)
        {
            Ensure(1);
            _buffer[_length++] = c;
        }

        /// <summary>
        /// The value's invariant text; for floats the shortest text that reads back as the same
        /// float ("2" for 2, "2.5" for 2.5).
        /// </summary>
        public void Append<T>(T value) where T : ISpanFormattable
        {
            Ensure(32);
            value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
            _length += written;
        }

        public void Return() => _shared = _buffer;

        private void Ensure(int more)
        {
            if (_length + more <= _buffer.Length) return;
            var bigger = new char[Math.Max(_buffer.Length * 2, _length + more)];
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            _buffer = bigger;
        }
    }
}
