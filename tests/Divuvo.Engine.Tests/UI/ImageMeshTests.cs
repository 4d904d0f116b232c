/*
 * Checks the vertices, UVs and rebuild count of the mesh an Image makes for its sprite. Make
 * places an Image on the canvas, a test sets its sprite and mode, and GetMesh returns vertices
 * that are read through Bounds or as the first cell of four. Positions are relative to the centred
 * pivot, so an image 200 wide runs from -100 to 100.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.Tests.UI;

public sealed class ImageMeshTests
{
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly UiTexture _texture = UiTexture.FromRgba(64, 32, new byte[64 * 32 * 4], rowsFromTop: true);

    private Image Make(Vector2 size)
    {
        var rt = UiFixture.Panel("image", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(500, 500), size);
        return rt.GameObject.AddComponent<Image>();
    }

    private static (float MinX, float MaxX, float MinY, float MaxY) Bounds(UiMesh mesh)
    {
        var v = mesh.Vertices;
        return (v.ToArray().Min(p => p.Position.X), v.ToArray().Max(p => p.Position.X), v.ToArray().Min(p => p.Position.Y), v.ToArray().Max(p => p.Position.Y));
    }

    [Theory]
    [InlineData(1f, true, 9, 8f)]
    [InlineData(2f, true, 9, 4f)]
    [InlineData(0.5f, false, 8, 16f)]
    public void Sliced_images_keep_borders_scaled_by_the_multiplier_and_may_skip_the_centre(float multiplier, bool fillCenter, int cells, float borderUnits)
    {
        var image = Make(new Vector2(200, 100));
        image.Sprite = UiSprite.Create(_texture, new Vector4(8, 8, 8, 8));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = multiplier;
        image.FillCenter = fillCenter;
        var mesh = image.GetMesh();

        // A cell is a quad with four vertices of its own, so nine cells give 36 and a skipped
        // centre leaves 32.
        Assert.Equal(cells * 4, mesh.VertexCount);
        // The first cell is the bottom-left corner: border wide and high.
        var corner = mesh.Vertices[..4].ToArray();
        // The 8 border pixels are divided by the multiplier: 8 / 2 = 4 ends the corner at x = -96,
        // and 8 / 0.5 = 16 ends it at -84.
        Assert.Equal(-100 + borderUnits, corner.Max(v => v.Position.X), 3);
        Assert.Equal(-50 + borderUnits, corner.Max(v => v.Position.Y), 3);
        // Its UVs cover the sprite's 8-pixel corner; the texture's rows start at the top, so v counts down.
        Assert.Equal(8f / 64, corner.Max(v => v.Uv.X), 4);
        Assert.Equal(1 - 8f / 32, corner.Min(v => v.Uv.Y), 4);
    }

    [Fact]
    public void Borders_wider_than_the_rectangle_shrink_in_proportion()
    {
        var image = Make(new Vector2(10, 100));
        image.Sprite = UiSprite.Create(_texture, new Vector4(8, 8, 8, 8));
        image.Type = ImageType.Sliced;
        var mesh = image.GetMesh();
        var (minX, maxX, _, _) = Bounds(mesh);
        Assert.Equal(-5, minX, 3);
        Assert.Equal(5, maxX, 3);
        // The two borders want 16 of 10 units, so each shrinks to 8 * 10 / 16 = 5 and the left one
        // ends at -5 + 5 = 0.
        Assert.Equal(0, mesh.Vertices[..4].ToArray().Max(v => v.Position.X), 3);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_shape()
    {
        var image = Make(new Vector2(100, 100));
        image.Sprite = UiSprite.Create(_texture);
        image.PreserveAspect = true;
        var (minX, maxX, minY, maxY) = Bounds(image.GetMesh());
        // The 2:1 sprite fills the width of 100 and takes a height of 100 * 32 / 64 = 50.
        Assert.Equal((-50f, 50f, -25f, 25f), (minX, maxX, minY, maxY));
        Assert.Equal(64, image.PreferredWidth);
        Assert.Equal(32, image.PreferredHeight);
    }

    [Fact]
    public void Mesh_is_rebuilt_only_when_its_inputs_change()
    {
        var image = Make(new Vector2(100, 100));
        image.GetMesh();
        var builds = image.MeshBuildCount;
        // White is the colour the image already has, so setting it must not cause a build.
        image.Color = UiColor.White;
        image.GetMesh();
        Assert.Equal(builds, image.MeshBuildCount);
        image.Color = UiColor.Black;
        image.GetMesh();
        image.RectTransform.SizeDelta = new Vector2(120, 100);
        _ui.Context.UpdateCanvases();
        image.GetMesh();
        Assert.Equal(builds + 2, image.MeshBuildCount);
    }
}
