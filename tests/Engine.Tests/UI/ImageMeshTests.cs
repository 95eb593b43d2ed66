/*
 * Checks the geometry an image produces for its fill, slicing and aspect settings. Each test
 * changes the shared 200 by 100 image, has it fill an empty mesh and looks at vertex positions or
 * total area. No frame is stepped, so the mesh must follow the current property values directly.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ImageMeshTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly Image image;

    public ImageMeshTests()
    {
        var canvas = world.Canvas();
        // Centred on its pivot, the image spans -100 to 100 across and -50 to 50 up in the mesh's
        // coordinates.
        image = UiWorld.Image("Image", canvas, Vector2.Zero, new Vector2(200, 100));
    }

    public void Dispose() => world.Dispose();

    private UiMesh Mesh()
    {
        // A fresh mesh for each call keeps vertices of an earlier fill out of the counts and
        // areas.
        var mesh = new UiMesh();
        image.Fill(mesh);
        return mesh;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, origin 1 from the right or top. A quarter from the
    /// right is 50 of 200 units, so x runs from 50 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, -100f, 40f, 100f, 50f)]
    public void LinearFillsCoverTheirPartFromTheOrigin(FillMethod method, int origin, float amount, float xMin, float yMin, float xMax, float yMax)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var positions = Mesh().Vertices.Select(v => v.Position).ToList();
        Assert.Equal(xMin, positions.Min(p => p.X), 0.01f);
        Assert.Equal(xMax, positions.Max(p => p.X), 0.01f);
        Assert.Equal(yMin, positions.Min(p => p.Y), 0.01f);
        Assert.Equal(yMax, positions.Max(p => p.Y), 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheRectangle(float amount)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        // The share is one of area, not of true angle: 0.125 must cover 2500 units, half of a
        // quarter, which a real 45 degree wedge in a 200 by 100 rectangle would not.
        Assert.Equal(200f * 100f * amount, Mesh().Area(), 1f);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndRunsClockwise()
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;   // top
        image.FillAmount = 0.25f;
        var positions = Mesh().Vertices.Select(v => v.Position).ToList();
        Assert.All(positions, p => Assert.True(p.X >= -0.01f && p.Y >= -0.01f, $"{p} is outside the top-right quarter"));
    }

    [Fact]
    public void FillAmountIsHeldBetweenZeroAndOne()
    {
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        // NaN fails ordinary range comparisons, so it needs its own outcome, which is zero.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndCanLeaveTheMiddleOut()
    {
        image.Sprite = Assets.Load<Sprite>("sprites/panel");
        image.Type = ImageType.Sliced;
        var mesh = Mesh();
        // Nine patches, each of two triangles with three unshared vertices, make 54.
        Assert.Equal(9 * 6, mesh.Vertices.Count);
        Assert.Equal(200f * 100f, mesh.Area(), 0.1f);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToList();
        // The side borders are 24 units wide: 100 - 24 = 76.
        Assert.Equal([-100f, -76f, 76f, 100f], xs);
        image.FillCenter = false;
        // The middle left out is 200 - 48 = 152 wide and 100 - 48 = 52 high.
        Assert.Equal(200f * 100f - 152f * 52f, Mesh().Area(), 0.1f);
        image.RectTransform.SizeDelta = new Vector2(30, 30);
        // Two borders of 24 do not fit into 30, so each shrinks to 15 and they meet at zero.
        Assert.Equal([-15f, 0f, 15f], Mesh().Vertices.Select(v => v.Position.X).Distinct().Order());
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInside()
    {
        image.Sprite = Assets.Load<Sprite>("sprites/circle");
        image.PreserveAspect = true;
        var positions = Mesh().Vertices.Select(v => v.Position).ToList();
        // The sprite is square, so the height of 100 limits it and the width becomes 100 as well.
        Assert.Equal(-50f, positions.Min(p => p.X), 0.01f);
        Assert.Equal(50f, positions.Max(p => p.X), 0.01f);
    }
}
