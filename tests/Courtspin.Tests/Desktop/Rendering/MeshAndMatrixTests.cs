/*
 * Checks the numbers the renderer relies on: that built meshes face outwards, fill their stated
 * size and get coarser level by level, and that the matrices from CameraMath agree with the
 * engine's own transform and camera. The mesh tests walk the output of MeshLibrary directly. The
 * matrix tests build small scenes, compute each point by hand through the matrix and compare it
 * with the engine's answer. Screen size comes from the Host of the base class; otherwise each test
 * makes its own objects.
 */
using Xunit;
using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Courtspin.Tests.Engine;

namespace Courtspin.Tests.Desktop;

public class MeshAndMatrixTests : HostTest
{
    public static TheoryData<MeshKind, int> AllMeshes()
    {
        // Pairs each kind with levels 0 to LODS - 1, so a new MeshKind is tested without editing
        // this list.
        var data = new TheoryData<MeshKind, int>();
        foreach (var kind in Enum.GetValues<MeshKind>())
            for (int lod = 0; lod < MeshLibrary.LODS; lod++) data.Add(kind, lod);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Meshes_face_outwards_and_have_their_documented_size(MeshKind kind, int lod)
    {
        var m = MeshLibrary.Build(kind, lod);
        // Front faces are counter-clockwise seen from outside: the winding normal agrees with the vertex normals.
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var winding = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A sliver or collapsed triangle has a cross product near zero; it has no usable
            // direction, and a dot product of 0 would fail the check below.
            if (winding.LengthSquared() < 1e-12f) continue;
            // Only the sign of the dot product matters, so the sum need not be averaged or
            // normalised.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(winding, normal) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
        // Absolute values fold both sides of the origin into one reach per axis, which is what
        // half extents measure.
        var max = Vector3.Zero;
        foreach (var p in m.Positions) max = Vector3.Max(max, Vector3.Abs(p));
        // Never beyond the documented box, and close to it (a coarse polygon falls a little short).
        var expected = MeshLibrary.HalfExtents(kind);
        for (int axis = 0; axis < 3; axis++)
        {
            // A half extent of 0.5 accepts 0.4249 to 0.5001; the 1e-4 slack also lets a flat axis
            // of 0 pass.
            Assert.InRange(max[axis], expected[axis] * 0.85f - 1e-4f, expected[axis] + 1e-4f);
        }
        Assert.True(m.Positions.Count <= ushort.MaxValue);
    }

    [Theory]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Torus)]
    public void Each_coarser_level_has_fewer_triangles_and_smaller_shapes_get_coarser_levels(MeshKind kind)
    {
        for (int lod = 1; lod < MeshLibrary.LODS; lod++)
            Assert.True(MeshLibrary.Build(kind, lod).Indices.Count < MeshLibrary.Build(kind, lod - 1).Indices.Count, $"{kind} level {lod}");
        int previous = 0;
        // Sizes shrink by a tenth from 1000 to just above 1. Passing the previous level as the
        // lower bound makes any step back to a finer level fail.
        for (float pixels = 1000; pixels >= 1; pixels *= 0.9f)
        {
            int lod = MeshLibrary.LodFor(pixels);
            Assert.InRange(lod, previous, MeshLibrary.LODS - 1);
            previous = lod;
        }
        // The smallest size must have reached the coarsest level, or that level would go unused
        // over this range.
        Assert.Equal(MeshLibrary.LODS - 1, previous);
    }

    [Fact]
    public void World_matrix_handed_to_raylib_places_a_rotated_scaled_child_like_the_transform()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = MathEx.FromEuler(30, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 0.5f);

        var raylib = CameraMath.ToRaylib(child.Transform.LocalToWorld);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(0.5f, -0.5f, 0.5f) })
        {
            // raylib multiplies column vectors: p' = M · p.
            var p = new Vector4(local, 1);
            // Translation is read from M14, M24 and M34, whereas System.Numerics keeps it in M41
            // to M43, so Vector4.Transform would give wrong points here.
            var world = new Vector3(
                raylib.M11 * p.X + raylib.M12 * p.Y + raylib.M13 * p.Z + raylib.M14,
                raylib.M21 * p.X + raylib.M22 * p.Y + raylib.M23 * p.Z + raylib.M24,
                raylib.M31 * p.X + raylib.M32 * p.Y + raylib.M33 * p.Z + raylib.M34);
            var expected = child.Transform.TransformPoint(local);
            Assert.True(Vector3.Distance(expected, world) < 1e-4f, $"{local}: {world} instead of {expected}");
        }
    }

    [Fact]
    public void Projection_agrees_with_the_engine_camera_on_screen_position_and_clips_depth_for_gl()
    {
        var camObj = new SceneObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(1, 5, -8);
        // Aimed at (0, 0, 4), the first point tested below, which therefore belongs at the centre
        // of the screen.
        camObj.Transform.Rotation = MathEx.LookRotation(new Vector3(0, 0, 4) - camObj.Transform.Position, Vector3.UnitY);
        float aspect = Host.Screen.Width / (float)Host.Screen.Height;
        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        var viewProj = CameraMath.View(camObj.Transform.Position, camObj.Transform.Rotation) * CameraMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);

        var right = camObj.Transform.Position + camObj.Transform.Forward * 10 + camObj.Transform.Right * 2;
        foreach (var world in new[] { new Vector3(0, 0, 4), right, new Vector3(-2, 1, 6) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1), viewProj);
            var screen = cam.WorldToScreenPoint(world);
            // Maps -1…1 to pixels: 0 lands at half the width. Y is mapped without a flip, so
            // screen Y grows upwards.
            Assert.Equal(screen.X, (clip.X / clip.W * 0.5f + 0.5f) * Host.Screen.Width, 1);
            Assert.Equal(screen.Y, (clip.Y / clip.W * 0.5f + 0.5f) * Host.Screen.Height, 1);
        }
        // The camera's right is the screen's right.
        Assert.True(cam.WorldToScreenPoint(right).X > Host.Screen.Width / 2f);

        float NdcZ(float distance)
        {
            var c = Vector4.Transform(new Vector4(camObj.Transform.Position + camObj.Transform.Forward * distance, 1), viewProj);
            return c.Z / c.W;
        }
        // GL depth runs from -1 at the near plane to 1 at the far one; the System.Numerics
        // perspective helpers start at 0 instead.
        Assert.Equal(-1f, NdcZ(cam.Near), 3);
        Assert.Equal(1f, NdcZ(cam.Far), 3);
    }
}
