using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

public class MeshBatchPlanTests
{
    // Three batch keys: two shapes in one shader variant, and the first shape in another variant.
    private static readonly Dictionary<char, (int variant, MeshKind kind, int lod)> KEYS = new()
    {
        ['A'] = (MeshBatchPlan.Variant(0, false, false), MeshKind.Sphere, 3),
        ['B'] = (MeshBatchPlan.Variant(0, false, false), MeshKind.Capsule, 3),
        ['C'] = (MeshBatchPlan.Variant(1, false, false), MeshKind.Sphere, 3),
    };

    /// <summary>
    /// Instances are written "A0 B1 …" (batch key, then an id carried in the instance's colour);
    /// the opaque ones come near-first, the translucent far-first, as the renderer hands them over.
    /// Expected batches are written "A:0,2 B:1" in drawing order.
    /// </summary>
    [Theory]
    [InlineData("A0 B1 A2 C3 B4", "", "A:0,2 B:1,4 C:3")]                    // one batch per shape and variant, in order of first use
    [InlineData("A0 A1 A2", "", "A:0,1,2")]
    [InlineData("", "A0 A1 B2 A3", "A:0,1 B:2 A:3")]                          // translucent: order kept, only neighbours merge
    [InlineData("A0 B1", "A2 A3 B4", "A:0 B:1 A:2,3 B:4")]                    // translucent never joins an opaque batch
    [InlineData("C0 A1 C2", "C3 C4", "C:0,2 A:1 C:3,4")]
    [InlineData("", "", "")]
    public void Instances_are_batched_by_shape_and_variant_keeping_their_order(string opaque, string translucent, string expected)
    {
        var plan = new MeshBatchPlan();
        // A different frame first: nothing of it may leak into the next one.
        Fill(plan, "B9 C8 A7 B6", "C5 A4");
        Fill(plan, opaque, translucent);
        Assert.Equal(expected, Describe(plan));
        Assert.Equal(Ids(opaque).Length + Ids(translucent).Length, plan.InstanceCount);
    }

    private static void Fill(MeshBatchPlan plan, string opaque, string translucent)
    {
        plan.Clear();
        int first = plan.BeginGrouped();
        foreach (var (key, _) in Ids(opaque)) { var k = KEYS[key]; plan.Count(k.variant, k.kind, k.lod); }
        plan.Reserve(first);
        foreach (var (key, id) in Ids(opaque)) { var k = KEYS[key]; plan.Place(k.variant, k.kind, k.lod, Instance(id)); }
        plan.EndGrouped(first);
        int ordered = plan.BatchCount;
        foreach (var (key, id) in Ids(translucent)) { var k = KEYS[key]; plan.AddOrdered(k.variant, k.kind, k.lod, Instance(id), ordered); }
    }

    private static (char key, int id)[] Ids(string s)
        => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => (t[0], int.Parse(t[1..]))).ToArray();

    private static MeshInstance Instance(int id) => new() { Color = new Vector4(id, 0, 0, 1) };

    private static string Describe(MeshBatchPlan plan)
    {
        var parts = new List<string>();
        var instances = plan.Instances;
        int next = 0;
        for (int g = 0; g < plan.BatchCount; g++)
        {
            var b = plan[g];
            var key = KEYS.Single(k => MeshBatchPlan.KeyOf(k.Value.variant, k.Value.kind, k.Value.lod) == b.Key).Key;
            // Batches cover the instance array in order, without gaps or overlaps.
            Assert.Equal(next, b.Start);
            Assert.Equal(b.Count, b.Filled);
            next += b.Count;
            var ids = new List<string>();
            for (int i = b.Start; i < b.Start + b.Count; i++) ids.Add(((int)instances[i].Color.X).ToString());
            parts.Add($"{key}:{string.Join(",", ids)}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Instance_rows_place_a_point_like_the_world_matrix_and_carry_the_material()
    {
        var world = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(3, -1, 5);
        var mat = new Material { Color = new ColorF(0.2f, 0.4f, 0.6f, 0.8f), Emission = new ColorF(1, 0.5f, 0, 0.5f), Gloss = 0.3f };
        var inst = MeshInstance.From(world, new Vector3(2, 1, 0.5f), mat);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.25f, 1) })
        {
            var p = new Vector4(local, 1);
            var byRows = new Vector3(Vector4.Dot(inst.Row0, p), Vector4.Dot(inst.Row1, p), Vector4.Dot(inst.Row2, p));
            Assert.True(Vector3.Distance(Vector3.Transform(local, world), byRows) < 1e-4f, $"{local}: {byRows}");
        }
        Assert.Equal(new Vector4(0.25f, 1, 4, 0), inst.InvScale2);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), inst.Color);
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 0.3f), inst.EmissionGloss);
    }
}
