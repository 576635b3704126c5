using System.Numerics;
using Courtspin.Desktop.Rendering;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class BlobCoversTests
{
    private const float FLOOR = 0.015f;
    private static readonly Vector3 HALF = new(0.5f);
    private static readonly Vector3 CAMERA = new(0, 9, 14);

    /// <summary>
    /// A deck like the court's (a cylinder 5.8 across and 0.42 high standing on the floor, turned
    /// a little about its upright axis), changed one way per row, and whether a blob at
    /// (<paramref name="x"/>, 0) reaching <paramref name="reach"/> is hidden by it.
    /// </summary>
    [Theory]
    [InlineData("deck", 0f, 0.3f, true)]
    [InlineData("deck", 2.5f, 0.3f, true)]      // 2.8 from the middle: inside the 2.9 rim
    [InlineData("deck", 2.65f, 0.3f, false)]    // reaches past the rim: its edge shows on the floor
    [InlineData("deck", 3.5f, 0.3f, false)]
    [InlineData("floating", 0f, 0.3f, false)]   // raised off the floor: the floor under it can be seen from the side
    [InlineData("sunk", 0f, 0.3f, false)]       // wholly under the floor
    [InlineData("tilted", 0f, 0.3f, false)]
    [InlineData("squashed", 1.5f, 0.3f, false)] // 5.8 by 2.8 across: only the narrower circle counts
    [InlineData("squashed", 0.5f, 0.3f, true)]
    [InlineData("narrow", 0f, 0.1f, false)]     // too small to be worth testing against
    [InlineData("camera inside", 0f, 0.3f, false)]
    public void A_blob_wholly_inside_a_deck_on_the_floor_is_hidden(string deck, float x, float reach, bool hidden)
    {
        var turn = Matrix4x4.CreateRotationY(0.4f);
        var world = deck switch
        {
            "floating" => Matrix4x4.CreateScale(5.8f, 0.42f, 5.8f) * turn * Matrix4x4.CreateTranslation(0, 0.6f, 0),
            "sunk" => Matrix4x4.CreateScale(5.8f, 0.42f, 5.8f) * turn * Matrix4x4.CreateTranslation(0, -0.3f, 0),
            "tilted" => Matrix4x4.CreateScale(5.8f, 0.42f, 5.8f) * Matrix4x4.CreateRotationX(0.2f) * Matrix4x4.CreateTranslation(0, 0.21f, 0),
            "squashed" => Matrix4x4.CreateScale(5.8f, 0.42f, 2.8f) * turn * Matrix4x4.CreateTranslation(0, 0.21f, 0),
            "narrow" => Matrix4x4.CreateScale(0.46f, 0.42f, 0.46f) * Matrix4x4.CreateTranslation(0, 0.21f, 0),
            _ => Matrix4x4.CreateScale(5.8f, 0.42f, 5.8f) * turn * Matrix4x4.CreateTranslation(0, 0.21f, 0),
        };
        var covers = new BlobCovers();
        covers.Begin(FLOOR, deck == "camera inside" ? new Vector3(0, 0.2f, 0) : CAMERA);
        covers.AddCylinder(world, HALF);
        Assert.Equal(hidden, covers.Hides(new Vector2(x, 0), reach));
    }
}
