using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Finds the collider pairs whose bounds may touch, so the physics step tests those instead of every
/// pair: a uniform grid over the colliders' world bounds, rebuilt at each step. Each collider is
/// entered in the cells its bounds (grown by the contact skin) cover; a pair is reported by the one
/// cell that holds the lower corner of the two bounds' overlap, so it comes out once however many
/// cells the two share. Colliders covering more than <see cref="MAX_CELLS_PER_COLLIDER"/> cells (a
/// floor, say) stay out of the grid and are paired with everyone directly. The cell size follows the
/// colliders: twice their typical largest side. Cost per step: linear in the colliders and in the pairs
/// that share a cell; no allocation once the arrays have grown to the scene.
/// <para>
/// Pairs come out sorted by the colliders' places in the world's list, the order the step has always
/// tested them in, since contacts are resolved one after the other and each sees the pushes of the
/// ones before. A push moves a body's colliders in the middle of that walk: bodies that can be pushed
/// enter the grid with some slack around them, which holds the pairs small pushes bring into touch,
/// and <see cref="Pushed"/> adds the pairs further on of a collider pushed beyond its slack, so the
/// step tests exactly what testing every pair would have found.
/// </para>
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Colliders over more cells than this are paired with every collider instead of entered in the grid.</summary>
    public const int MAX_CELLS_PER_COLLIDER = 64;
    /// <summary>Room, as a share of the cell size, that pushable colliders get for the pushes of one step.</summary>
    private const float SLACK = 0.15f;
    /// <summary>Cell coordinates are kept within ±2^20, so three fit one 64-bit key.</summary>
    private const int COORD_LIMIT = 1 << 20;

    private const int CELL_REVIEW_STEPS = 32;

    private readonly float _skin;
    private float _cell = 1f, _inv = 1f, _slack;
    private int _cellReview, _cellReviewCount;
    private List<Collider> _colliders = null!;

    // The grid: an open-addressing table from cell key to the head of the cell's entry chain.
    private ulong[] _slotKey = new ulong[256];
    private int[] _slotHead = new int[256];
    private int[] _slotStamp = new int[256];
    private int _slotMask = 255, _stamp;
    private int[] _usedSlots = new int[64];
    private int _usedCount;
    private int[] _entryCollider = new int[256], _entryNext = new int[256];
    private int _entryCount;

    private int[] _big = new int[16];
    private int _bigCount;
    /// <summary>Per collider: entered in the grid (false for big and non-finite ones).</summary>
    private bool[] _inGrid = new bool[64];
    /// <summary>Per collider: the bounds entered in the grid at the step's start, with slack and skin.</summary>
    private Vector3[] _lo = new Vector3[64], _hi = new Vector3[64];
    /// <summary>Per collider: how far pushes have moved it this step, and whether that left its slack.</summary>
    private Vector3[] _drift = new Vector3[64];
    private bool[] _escaped = new bool[64];
    /// <summary>Per collider: the last query that met it, so a query reports it once.</summary>
    private int[] _seen = new int[64];
    private int _query;

    // Candidate pairs as (lower index << 32 | higher index): the sorted batch of the step's start, and
    // a min-heap of the late ones that pushes added; the walk takes the smaller head of the two.
    private ulong[] _pairs = new ulong[256], _sortedPairs = new ulong[256];
    private int[] _bucketStart = new int[65], _bucketFill = new int[64];
    private int _pairCount, _pairNext;
    private ulong[] _late = new ulong[64];
    private int _lateCount;
    private ulong _lastLate = ulong.MaxValue;

    public BroadPhase(float skin) { _skin = skin; }

    /// <summary>Current cell size (for tests and diagnostics).</summary>
    public float CellSize => _cell;

    /// <summary>Pairs that pushes have added in the middle of a step, since the world was made (tests and diagnostics).</summary>
    public long LatePairs { get; private set; }

    public static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>Enters every collider (shapes already refreshed) and collects the candidate pairs.</summary>
    public void Build(List<Collider> colliders)
    {
        _colliders = colliders;
        int n = colliders.Count;
        EnsurePerCollider(n);
        ChooseCellSize(colliders);
        if (++_stamp == int.MaxValue) { Array.Clear(_slotStamp); _stamp = 1; }
        _usedCount = 0;
        _entryCount = 0;
        _bigCount = 0;
        _pairCount = _pairNext = 0;
        _lateCount = 0;
        _lastLate = ulong.MaxValue;

        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            ref readonly var s = ref c.Shape;
            _inGrid[i] = false;
            _escaped[i] = false;
            _drift[i] = Vector3.Zero;
            // Bodies that contacts can push get room to be pushed in: their pairs within it are offered now.
            float slack = c.StepBody is { IsKinematic: false } ? _slack : 0f;
            _lo[i] = s.Min - new Vector3(slack);
            _hi[i] = s.Max + new Vector3(slack + _skin);
            if (!Finite(s.Min) || !Finite(s.Max))
            {
                // Infinite bounds touch everything; NaN ones touch nothing (every comparison fails),
                // which the direct test against everyone gets right too.
                AddBig(i);
                continue;
            }
            Cells(_lo[i], _hi[i], out var lo, out var hi);
            long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (count > MAX_CELLS_PER_COLLIDER) { AddBig(i); continue; }
            _inGrid[i] = true;
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        Enter(PackCell(x, y, z), i);
        }

        for (int u = 0; u < _usedCount; u++)
        {
            int slot = _usedSlots[u];
            ulong cell = _slotKey[slot];
            for (int e1 = _slotHead[slot]; e1 >= 0; e1 = _entryNext[e1])
            {
                int a = _entryCollider[e1];
                for (int e2 = _entryNext[e1]; e2 >= 0; e2 = _entryNext[e2])
                {
                    int b = _entryCollider[e2];
                    if (!MayPair(a, b) || !Registered(a, b)) continue;
                    // Only the cell holding the overlap's lower corner reports the pair.
                    var corner = Vector3.Max(_lo[a], _lo[b]);
                    if (PackCell(Coord(corner.X), Coord(corner.Y), Coord(corner.Z)) != cell) continue;
                    AddPair(Key(a, b));
                }
            }
        }

        for (int k = 0; k < _bigCount; k++)
        {
            int a = _big[k];
            for (int b = 0; b < n; b++)
            {
                // Two big ones meet once, from the lower index.
                if (b == a || (!_inGrid[b] && b < a)) continue;
                if (!MayPair(a, b) || !Registered(a, b)) continue;
                AddPair(Key(a, b));
            }
        }

        SortPairs();
    }

    /// <summary>
    /// Sorts the candidates by their first collider with a counting pass (the keys' high halves are
    /// collider places, so one bucket per collider), then each bucket by the second, which holds only
    /// that collider's few partners: linear in the pairs, where a general sort of the keys is not.
    /// </summary>
    private void SortPairs()
    {
        int n = _colliders.Count;
        var starts = _bucketStart;
        Array.Clear(starts, 0, n + 1);
        for (int p = 0; p < _pairCount; p++) starts[(int)(_pairs[p] >> 32) + 1]++;
        for (int i = 0; i < n; i++) starts[i + 1] += starts[i];
        var fill = _bucketFill;
        Array.Copy(starts, fill, n);
        var sorted = _sortedPairs;
        for (int p = 0; p < _pairCount; p++)
        {
            ulong key = _pairs[p];
            sorted[fill[(int)(key >> 32)]++] = key;
        }
        for (int i = 0; i < n; i++)
        {
            int from = starts[i], to = starts[i + 1];
            // Insertion sort: buckets are short.
            for (int k = from + 1; k < to; k++)
            {
                ulong v = sorted[k];
                int j = k - 1;
                while (j >= from && sorted[j] > v) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = v;
            }
        }
        _sortedPairs = _pairs;
        _pairs = sorted;
    }

    /// <summary>The next candidate pair in order, or false when none is left.</summary>
    public bool Next(out int a, out int b)
    {
        while (true)
        {
            ulong key;
            bool haveMain = _pairNext < _pairCount, haveLate = _lateCount > 0;
            if (!haveMain && !haveLate) { a = b = -1; return false; }
            if (haveMain && (!haveLate || _pairs[_pairNext] <= _late[0])) key = _pairs[_pairNext++];
            else
            {
                key = PopLate();
                if (key == _lastLate) continue;
                _lastLate = key;
            }
            a = (int)(key >> 32);
            b = (int)(uint)key;
            return true;
        }
    }

    /// <summary>
    /// A contact has just pushed collider <paramref name="m"/> by <paramref name="push"/> while the pair
    /// <paramref name="current"/> was being tested. While its pushes this step stay within its slack,
    /// the pairs offered at the start already hold everything it can touch; once they go beyond, every
    /// push adds the pairs of <paramref name="m"/> further on that its new bounds touch.
    /// </summary>
    public void Pushed(int m, Vector3 push, ulong current)
    {
        if (!_escaped[m])
        {
            var d = _drift[m] += push;
            if (MathF.Abs(d.X) <= _slack && MathF.Abs(d.Y) <= _slack && MathF.Abs(d.Z) <= _slack) return;
            _escaped[m] = true;
        }
        Moved(m, current);
    }

    private void Moved(int m, ulong current)
    {
        if (++_query == int.MaxValue) { Array.Clear(_seen); _query = 1; }
        _seen[m] = _query;
        ref readonly var s = ref _colliders[m].Shape;
        if (_inGrid[m] && Finite(s.Min) && Finite(s.Max))
        {
            Cells(s.Min, s.Max + new Vector3(_skin), out var lo, out var hi);
            long count = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (count <= MAX_CELLS_PER_COLLIDER)
            {
                // Entered again where it is now, so later queries of pushed colliders meet it there; its
                // old entries stay and only cost a failed bounds test. Everything is tested at its
                // current bounds, so what the grid offers only has to include every collider that could touch.
                for (int x = lo.X; x <= hi.X; x++)
                    for (int y = lo.Y; y <= hi.Y; y++)
                        for (int z = lo.Z; z <= hi.Z; z++)
                        {
                            int slot = Enter(PackCell(x, y, z), m);
                            for (int e = _slotHead[slot]; e >= 0; e = _entryNext[e]) Consider(m, _entryCollider[e], current);
                        }
                for (int k = 0; k < _bigCount; k++) Consider(m, _big[k], current);
                return;
            }
            // Pushed too far or grown too big for the grid: from now on it is one of the big ones.
            _inGrid[m] = false;
            AddBig(m);
        }
        for (int k = 0; k < _colliders.Count; k++) Consider(m, k, current);
    }

    private void Consider(int m, int k, ulong current)
    {
        if (_seen[k] == _query) return;
        _seen[k] = _query;
        ulong key = Key(m, k);
        if (key <= current || !MayPair(m, k) || !Overlap(_colliders[m].Shape, _colliders[k].Shape)) return;
        if (Search(_pairs, _pairNext, _pairCount, key) >= 0) return;
        // Repeats within the late ones are dropped as they come out of the heap.
        PushLate(key);
        LatePairs++;
    }

    private bool MayPair(int a, int b)
    {
        // Static with static, or two parts of one body: never a pair.
        return !ReferenceEquals(_colliders[a].StepBody, _colliders[b].StepBody);
    }

    private bool Overlap(in WorldShape a, in WorldShape b) => ShapeMath.BoundsOverlap(a, b, _skin);

    /// <summary>The bounds entered at the start of the step (with slack and skin) overlap.</summary>
    private bool Registered(int a, int b)
    {
        var la = _lo[a]; var ha = _hi[a]; var lb = _lo[b]; var hb = _hi[b];
        return la.X <= hb.X && lb.X <= ha.X && la.Y <= hb.Y && lb.Y <= ha.Y && la.Z <= hb.Z && lb.Z <= ha.Z;
    }

    /// <summary>
    /// Twice the typical collider's largest side, taken as a geometric mean so that a floor or two do
    /// not blow the cells up for the balls; widened if need be to keep every coordinate in the key.
    /// Recomputed every <see cref="CELL_REVIEW_STEPS"/> steps or when the collider count has moved by a
    /// quarter: it only decides speed, never what is found.
    /// </summary>
    private void ChooseCellSize(List<Collider> colliders)
    {
        int n = colliders.Count;
        if (--_cellReview > 0 && n <= _cellReviewCount * 5 / 4 && n >= _cellReviewCount * 3 / 4) return;
        _cellReview = CELL_REVIEW_STEPS;
        _cellReviewCount = n;
        double logSum = 0;
        int counted = 0;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            ref readonly var s = ref colliders[i].Shape;
            if (!Finite(s.Min) || !Finite(s.Max)) continue;
            var size = s.Max - s.Min;
            logSum += Math.Log(Math.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 1e-4f));
            counted++;
            lo = Vector3.Min(lo, s.Min);
            hi = Vector3.Max(hi, s.Max);
        }
        float cell = counted == 0 ? 1f : (float)(2 * Math.Exp(logSum / counted));
        if (!(cell > 1e-4f)) cell = 1e-4f;
        if (counted > 0)
        {
            // Keep every coordinate inside the key's range, slack included.
            float reach = MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)), MathF.Max(MathF.Max(MathF.Abs(lo.Y), MathF.Abs(hi.Y)), MathF.Max(MathF.Abs(lo.Z), MathF.Abs(hi.Z))));
            cell = MathF.Max(cell, 2 * reach / COORD_LIMIT);
        }
        _cell = cell;
        _inv = 1f / cell;
        _slack = SLACK * cell;
    }

    /// <summary>The cells covering [min, max] (the skin, where wanted, is already in max).</summary>
    private void Cells(Vector3 min, Vector3 max, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi)
    {
        lo = (Coord(min.X), Coord(min.Y), Coord(min.Z));
        hi = (Coord(max.X), Coord(max.Y), Coord(max.Z));
    }

    private int Coord(float v) => (int)Math.Clamp(MathF.Floor(v * _inv), -COORD_LIMIT, COORD_LIMIT);

    private static ulong PackCell(int x, int y, int z)
        => ((ulong)(uint)(x + COORD_LIMIT) << 42) | ((ulong)(uint)(y + COORD_LIMIT) << 21) | (uint)(z + COORD_LIMIT);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 40) & _slotMask;

    /// <summary>Adds the collider to the cell's chain (at its head) and returns the cell's slot.</summary>
    private int Enter(ulong key, int collider)
    {
        if (_entryCount == _entryCollider.Length)
        {
            Array.Resize(ref _entryCollider, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        // Keep the table at most half full.
        if (2 * (_usedCount + 1) > _slotKey.Length) GrowTable();
        int slot = Slot(key);
        while (_slotStamp[slot] == _stamp && _slotKey[slot] != key) slot = (slot + 1) & _slotMask;
        if (_slotStamp[slot] != _stamp)
        {
            _slotStamp[slot] = _stamp;
            _slotKey[slot] = key;
            _slotHead[slot] = -1;
            if (_usedCount == _usedSlots.Length) Array.Resize(ref _usedSlots, _usedCount * 2);
            _usedSlots[_usedCount++] = slot;
        }
        int e = _entryCount++;
        _entryCollider[e] = collider;
        _entryNext[e] = _slotHead[slot];
        _slotHead[slot] = e;
        return slot;
    }

    private void GrowTable()
    {
        var keys = _slotKey;
        var heads = _slotHead;
        var stamps = _slotStamp;
        var used = _usedSlots;
        int usedCount = _usedCount;
        int size = keys.Length * 2;
        _slotKey = new ulong[size];
        _slotHead = new int[size];
        _slotStamp = new int[size];
        _slotMask = size - 1;
        _usedCount = 0;
        for (int u = 0; u < usedCount; u++)
        {
            int old = used[u];
            if (stamps[old] != _stamp) continue;
            int slot = Slot(keys[old]);
            while (_slotStamp[slot] == _stamp) slot = (slot + 1) & _slotMask;
            _slotStamp[slot] = _stamp;
            _slotKey[slot] = keys[old];
            _slotHead[slot] = heads[old];
            _usedSlots[_usedCount++] = slot;
        }
    }

    /// <summary>Index of <paramref name="key"/> in the sorted range [from, to), or the complement of where it would go.</summary>
    private static int Search(ulong[] items, int from, int to, ulong key)
    {
        int lo = from, hi = to - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ulong v = items[mid];
            if (v == key) return mid;
            if (v < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    private void PushLate(ulong key)
    {
        if (_lateCount == _late.Length) Array.Resize(ref _late, _lateCount * 2);
        int i = _lateCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_late[parent] <= key) break;
            _late[i] = _late[parent];
            i = parent;
        }
        _late[i] = key;
    }

    private ulong PopLate()
    {
        ulong top = _late[0];
        ulong last = _late[--_lateCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _lateCount) break;
            if (child + 1 < _lateCount && _late[child + 1] < _late[child]) child++;
            if (_late[child] >= last) break;
            _late[i] = _late[child];
            i = child;
        }
        if (_lateCount > 0) _late[i] = last;
        return top;
    }

    private void AddBig(int i)
    {
        if (_bigCount == _big.Length) Array.Resize(ref _big, _bigCount * 2);
        _big[_bigCount++] = i;
    }

    private void AddPair(ulong key)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairCount * 2);
            _sortedPairs = new ulong[_pairs.Length];
        }
        _pairs[_pairCount++] = key;
    }

    /// <summary>
    /// Grows the arrays ahead of need from the collider count alone (most colliders span at most eight
    /// cells), so a scene whose balls merely wander into more cells does not allocate mid-play.
    /// </summary>
    private void EnsurePerCollider(int n)
    {
        if (_inGrid.Length < n)
        {
            int size = Math.Max(n, _inGrid.Length * 2);
            Array.Resize(ref _inGrid, size);
            Array.Resize(ref _seen, size);
            Array.Resize(ref _lo, size);
            Array.Resize(ref _hi, size);
            Array.Resize(ref _drift, size);
            Array.Resize(ref _escaped, size);
        }
        int entries = 8 * n;
        if (_entryCollider.Length < entries)
        {
            Array.Resize(ref _entryCollider, entries);
            Array.Resize(ref _entryNext, entries);
        }
        if (_usedSlots.Length < entries) Array.Resize(ref _usedSlots, entries);
        if (_pairs.Length < entries)
        {
            Array.Resize(ref _pairs, entries);
            _sortedPairs = new ulong[entries];
        }
        if (_bucketStart.Length < n + 1)
        {
            _bucketStart = new int[Math.Max(n + 1, 2 * _bucketStart.Length)];
            _bucketFill = new int[_bucketStart.Length];
        }
        if (_slotKey.Length < 2 * entries)
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * entries));
            _slotKey = new ulong[size];
            _slotHead = new int[size];
            _slotStamp = new int[size];
            _slotMask = size - 1;
        }
    }
}
