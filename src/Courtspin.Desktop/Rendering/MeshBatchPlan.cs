using System.Numerics;
using System.Runtime.InteropServices;
using Courtspin.Engine;
using Material = Courtspin.Engine.Material;

namespace Courtspin.Desktop.Rendering;

/// <summary>What one mesh instance hands the lit shader (see <see cref="Shaders.LIT_VS"/>): 96 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Vector4 Row0, Row1, Row2;
    public Vector4 InvScale2;
    public Vector4 Color;
    public Vector4 EmissionGloss;

    public const int SIZE = 96;
    public const int VEC4_COUNT = 6;
    public const uint FIRST_LOCATION = 8;

    /// <summary>Instance data of a mesh with world matrix <paramref name="world"/> (engine row-vector form).</summary>
    public static MeshInstance From(in Matrix4x4 world, Vector3 scale, Material mat)
    {
        var c = mat.Color;
        var e = mat.Emission;
        return new MeshInstance
        {
            // The rows of the column-vector matrix are the columns of ours.
            Row0 = new Vector4(world.M11, world.M21, world.M31, world.M41),
            Row1 = new Vector4(world.M12, world.M22, world.M32, world.M42),
            Row2 = new Vector4(world.M13, world.M23, world.M33, world.M43),
            InvScale2 = new Vector4(InvSquare(scale.X), InvSquare(scale.Y), InvSquare(scale.Z), 0),
            Color = new Vector4(c.R, c.G, c.B, c.A),
            EmissionGloss = new Vector4(e.R * e.A, e.G * e.A, e.B * e.A, mat.Gloss),
        };
    }

    private static float InvSquare(float s) => MathF.Abs(s) < 1e-6f ? 1e12f : 1f / (s * s);
}

/// <summary>One instanced draw: a shape at a level of detail in one shader variant, and its range of instances.</summary>
internal struct MeshBatch
{
    public int Key, Variant, Lod, Start, Count, Filled;
    public MeshKind Kind;
}

/// <summary>
/// Sorts a frame's mesh instances into batches, one per shape, level of detail and shader variant,
/// with every batch's instances side by side in one array (the frame's single upload). Two kinds
/// of sets: grouped (opaque meshes, where only front-to-back order within a shape matters) and
/// ordered (translucent meshes, drawn strictly in the order given). No GL here; allocates nothing
/// once its arrays have grown to the scene.
/// </summary>
internal sealed class MeshBatchPlan
{
    public const int PATTERNS = 4;
    public const int VARIANTS = PATTERNS * 2 * 2 * 2;
    private static readonly int KIND_COUNT = Enum.GetValues<MeshKind>().Length;
    private static readonly int KEY_COUNT = VARIANTS * KIND_COUNT * MeshLibrary.LODS;

    private readonly int[] _groupOfKey = new int[KEY_COUNT];
    private MeshInstance[] _instances = new MeshInstance[1024];
    private MeshBatch[] _batches = new MeshBatch[64];

    public MeshBatchPlan() => Array.Fill(_groupOfKey, -1);

    public int BatchCount { get; private set; }
    public int InstanceCount { get; private set; }
    public ref MeshBatch this[int batch] => ref _batches[batch];
    /// <summary>All instances of the frame, batch by batch.</summary>
    public ReadOnlySpan<MeshInstance> Instances => _instances.AsSpan(0, InstanceCount);
    /// <summary>The array behind <see cref="Instances"/> (for pinning).</summary>
    public MeshInstance[] InstanceArray => _instances;

    /// <summary>
    /// Shader variant of a material: its pattern, whether it is lit, whether the scene has point
    /// lights, whether it is lit per vertex (see <see cref="Shaders.LIT_VS"/>).
    /// </summary>
    public static int Variant(int pattern, bool unlit, bool pointLights, bool vertexLit = false)
        => pattern + (unlit ? PATTERNS : 0) + (pointLights ? PATTERNS * 2 : 0) + (vertexLit ? PATTERNS * 4 : 0);

    public static (int pattern, bool unlit, bool pointLights, bool vertexLit) Decode(int variant)
        => (variant % PATTERNS, variant / PATTERNS % 2 == 1, variant / (PATTERNS * 2) % 2 == 1, variant / (PATTERNS * 4) == 1);

    public static int KeyOf(int variant, MeshKind kind, int lod)
        => (variant * KIND_COUNT + (int)kind) * MeshLibrary.LODS + lod;

    /// <summary>Starts a frame with no batches.</summary>
    public void Clear()
    {
        BatchCount = 0;
        InstanceCount = 0;
    }

    /// <summary>
    /// Opens a grouped set: <see cref="Count"/> every instance, <see cref="Reserve"/>, <see cref="Place"/>
    /// them in the same order, then <see cref="EndGrouped"/>. Batches come out in the order of their
    /// first instance, and instances keep their order within a batch. Returns the set's first batch.
    /// </summary>
    public int BeginGrouped() => BatchCount;

    /// <summary>Counts one instance of the open grouped set.</summary>
    public void Count(int variant, MeshKind kind, int lod)
    {
        int key = KeyOf(variant, kind, lod);
        int g = _groupOfKey[key];
        if (g < 0)
        {
            g = NewBatch(key, variant, kind, lod);
            _groupOfKey[key] = g;
        }
        _batches[g].Count++;
    }

    /// <summary>After counting: gives every batch of the set its range of instances.</summary>
    public void Reserve(int firstBatch)
    {
        int start = InstanceCount;
        for (int g = firstBatch; g < BatchCount; g++)
        {
            _batches[g].Start = start;
            _batches[g].Filled = 0;
            start += _batches[g].Count;
        }
        EnsureInstances(start);
        InstanceCount = start;
    }

    /// <summary>Puts an instance into its batch's range.</summary>
    public void Place(int variant, MeshKind kind, int lod, in MeshInstance instance)
    {
        ref var b = ref _batches[_groupOfKey[KeyOf(variant, kind, lod)]];
        _instances[b.Start + b.Filled++] = instance;
    }

    /// <summary>Closes the grouped set: its shapes start new batches again after it.</summary>
    public void EndGrouped(int firstBatch)
    {
        for (int g = firstBatch; g < BatchCount; g++) _groupOfKey[_batches[g].Key] = -1;
    }

    /// <summary>
    /// Adds an instance to an ordered set that began at <paramref name="firstBatch"/>: it joins the
    /// set's last batch only if that has the same shape and variant, else starts a new one.
    /// </summary>
    public void AddOrdered(int variant, MeshKind kind, int lod, in MeshInstance instance, int firstBatch)
    {
        int key = KeyOf(variant, kind, lod);
        if (BatchCount == firstBatch || _batches[BatchCount - 1].Key != key)
        {
            int g = NewBatch(key, variant, kind, lod);
            _batches[g].Start = InstanceCount;
        }
        ref var b = ref _batches[BatchCount - 1];
        EnsureInstances(InstanceCount + 1);
        _instances[InstanceCount++] = instance;
        b.Count++;
        b.Filled++;
    }

    private int NewBatch(int key, int variant, MeshKind kind, int lod)
    {
        if (BatchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        int g = BatchCount++;
        _batches[g] = new MeshBatch { Key = key, Variant = variant, Kind = kind, Lod = lod };
        return g;
    }

    private void EnsureInstances(int n)
    {
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
    }
}
