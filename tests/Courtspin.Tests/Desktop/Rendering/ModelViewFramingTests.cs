using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class ModelViewFramingTests
{
    private const float FOV = 30, PITCH = 20;

    /// <summary>Where the corners of the box, turned by the frame, land in the picture (−1…1 on both axes).</summary>
    private static (float maxX, float maxY, float minX, float minYv) Extent(in ModelBounds b, in ModelFrame f, float aspect)
    {
        var viewProj = f.View * CameraMath.Perspective(f.FieldOfView, aspect, f.Near, f.Far);
        float maxX = float.MinValue, maxY = float.MinValue, minX = float.MaxValue, minY = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) != 0 ? b.Max.X : b.Min.X, (c & 2) != 0 ? b.Max.Y : b.Min.Y, (c & 4) != 0 ? b.Max.Z : b.Min.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, f.Turn), 1), viewProj);
            Assert.True(clip.W > 0, "a corner is behind the camera");
            Assert.InRange(clip.Z / clip.W, -1f, 1f); // inside the depth range
            maxX = MathF.Max(maxX, clip.X / clip.W); minX = MathF.Min(minX, clip.X / clip.W);
            maxY = MathF.Max(maxY, clip.Y / clip.W); minY = MathF.Min(minY, clip.Y / clip.W);
        }
        return (maxX, maxY, minX, minY);
    }

    private static ModelBounds Box(Vector3 centre, Vector3 size)
    {
        var b = ModelBounds.None;
        b.Add(Matrix4x4.CreateTranslation(centre), size / 2);
        return b;
    }

    /// <summary>
    /// The fitted box fills the picture less the padding on the axis it reaches first and stays
    /// inside it on the other: which axis that is follows from the model's shape and the picture's.
    /// </summary>
    [Theory]
    // centre x, y, z; size x, y, z; yaw; picture aspect; padding; the axis the model reaches
    [InlineData(0, 0, 0, 0.5, 4, 0.5, 0, 1, 0.1, 'y')] // tall model, square picture
    [InlineData(0, 0, 0, 4, 0.5, 0.5, 0, 1, 0.1, 'x')] // wide model
    [InlineData(0, 0, 0, 4, 0.5, 0.5, 90, 1, 0.1, 'y')] // wide model turned end-on: seen from above, its length is now up the picture
    [InlineData(0, 0, 0, 1, 1, 1, 0, 2, 0.1, 'y')] // a cube in a wide picture
    [InlineData(0, 0, 0, 1, 1, 1, 0, 0.5, 0.1, 'x')] // a cube in a tall picture
    [InlineData(12, 3, -40, 1, 2, 1, 30, 1, 0.2, 'y')] // far from the origin
    [InlineData(0, 500, 0, 90, 180, 90, 0, 1, 0, 'y')] // in canvas units, no padding
    [InlineData(0, 0, 0, 1e-6, 1e-6, 1e-6, 0, 1, 0.1, 'x')] // a point: still a camera somewhere
    public void The_model_fills_the_picture_less_the_padding(float cx, float cy, float cz, float sx, float sy, float sz,
        float yaw, float aspect, float padding, char reaches)
    {
        var bounds = Box(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz));
        var frame = ModelViewFraming.Fit(bounds, yaw, PITCH, FOV, padding, aspect, turning: false)!.Value;

        Assert.Equal(bounds.Centre, frame.Target);
        var (maxX, maxY, minX, minY) = Extent(bounds, frame, aspect);
        float limit = 1 - padding;
        float x = MathF.Max(maxX, -minX), y = MathF.Max(maxY, -minY);
        if (sx > 1e-3f)
        {
            Assert.Equal(limit, reaches == 'x' ? x : y, 3);
            Assert.True((reaches == 'x' ? y : x) <= limit + 1e-3f);
        }
        // Left and right of the centre alike while the model is not turned.
        if (yaw == 0) Assert.Equal(maxX, -minX, 3);
    }

    [Fact]
    public void An_empty_model_has_nothing_to_frame()
    {
        Assert.Null(ModelViewFraming.Fit(ModelBounds.None, 0, PITCH, FOV, 0.1f, 1, turning: false));
        Assert.Null(ModelViewFraming.Fit(ModelBounds.None, 0, PITCH, FOV, 0.1f, 1, turning: true));
    }

    [Fact]
    public void A_turning_model_keeps_its_size_and_never_leaves_the_picture()
    {
        var bounds = Box(new Vector3(2, 1, 0), new Vector3(3, 1, 0.5f));
        float distance = ModelViewFraming.Fit(bounds, 0, PITCH, FOV, 0.1f, 1, turning: true)!.Value.Distance;
        for (float yaw = 0; yaw < 360; yaw += 7)
        {
            var f = ModelViewFraming.Fit(bounds, yaw, PITCH, FOV, 0.1f, 1, turning: true)!.Value;
            Assert.Equal(distance, f.Distance, 4);
            var (maxX, maxY, minX, minY) = Extent(bounds, f, 1);
            Assert.All(new[] { maxX, maxY, -minX, -minY }, e => Assert.True(e <= 0.9f + 2e-3f, $"out at {yaw}°: {e}"));
        }
    }

    [Theory]
    [InlineData(float.NaN, 0.1f, 30f)]
    [InlineData(20f, float.PositiveInfinity, 30f)]
    [InlineData(20f, 5f, 30f)] // padding past the whole picture
    [InlineData(90f, 0.1f, 30f)] // straight down: the view's up would be along its forward
    [InlineData(20f, 0.1f, 0f)] // no field of view
    [InlineData(20f, 0.1f, 400f)]
    public void Authored_values_out_of_range_still_give_a_camera_that_sees_the_model(float pitch, float padding, float fov)
    {
        var bounds = Box(Vector3.Zero, Vector3.One);
        var f = ModelViewFraming.Fit(bounds, 0, pitch, fov, padding, 1, turning: false)!.Value;
        Assert.True(float.IsFinite(f.Distance) && f.Distance > 0 && f.Near > 0 && f.Far > f.Near);
        var (maxX, maxY, minX, minY) = Extent(bounds, f, 1);
        Assert.All(new[] { maxX, maxY, -minX, -minY }, e => Assert.InRange(e, 0.05f, 1.001f));
    }

    [Fact]
    public void A_turned_mesh_grows_the_box_by_its_turned_corners()
    {
        var b = ModelBounds.None;
        b.Add(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0), new Vector3(1, 1, 1));
        b.Add(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(-5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Assert.False(b.Empty);
        Assert.Equal(5 + MathF.Sqrt(2), b.Max.X, 4);
        Assert.Equal(-6, b.Min.X, 4);
        Assert.Equal(new Vector3(0, 0, 0), b.Centre with { X = 0 });
        Assert.Equal(MathF.Sqrt(2), b.Max.Z, 4);
    }
}
