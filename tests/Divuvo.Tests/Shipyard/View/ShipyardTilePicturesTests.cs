using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The row's tile pictures are made lazily: the tiles standing in the row's viewport first, then the shown
/// tiles scrolled out of it; a group not shown waits until it is, and a hidden screen makes none.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardTilePicturesTests
{
    [Fact]
    public void TilesInTheViewportComeFirstAndGroupsNotShownWait()
    {
        using var harness = new HostHarness();
        var store = new ShipyardStore(() => harness.App.DataFolder);
        using var view = new DivuvoShipyardView(harness.Host.Transform, new ShipyardWork(), store, new ShipyardShelf(store));

        // Made but not shown: nothing is drawn.
        int before = view.Chrome.PicturesLeft;
        Assert.True(before > 0);
        Assert.Equal(0, view.Chrome.FillPictures(10_000));
        Assert.Equal(before, view.Chrome.PicturesLeft);

        // On the board (a new player's drawn first ship opens the wheel editor, which has no row).
        view.Show();
        view.GoStep(YardStep.Hull);
        view.Chrome.Rails["ready"].Press.Pressed!();
        view.Chrome.ReadyTiles.First(t => t.Key == "liner").Press.Pressed!();
        view.Update();
        Assert.True(view.Chrome.RowViewport!.GameObject.ActiveInHierarchy, "the row is not shown");
        view.Chrome.Rails["hulls"].Press.Pressed!();
        IReadOnlyList<ShipyardTile> shown = view.Chrome.HullTiles;
        Assert.True(shown.Count >= 2, "too few hull tiles to scroll");

        // Scroll the row so that its first tile stands left of the viewport.
        var content = (RectTransform)view.Chrome.RowViewport!.GetChild(0);
        Vector2 at = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(at.X - (shown[0].Width + 12) - 20, at.Y);
        bool[] inView = shown.Select(t => Overlaps(t.Rt, view.Chrome.RowViewport!)).ToArray();
        Assert.False(inView[0]);
        Assert.Contains(true, inView);

        string[] expected = shown.Where((t, i) => inView[i] && t.MakePicture is not null)
            .Concat(shown.Where((t, i) => !inView[i] && t.MakePicture is not null)).Select(t => t.Key).ToArray();
        Assert.NotEmpty(expected);
        // A tile whose picture is not ready to be made is passed over, in the viewport or not, until it is.
        bool firstReady = false;
        ShipyardTile first = shown.First(t => t.Key == expected[0]);
        first.PictureReady = () => firstReady;
        var order = new List<string>();
        while (view.Chrome.FillPictures(0) == 1)
        {
            order.Add(view.Chrome.LastPictureKey!);
        }

        // One a call, in the viewport first, and nothing from the hidden ready-made group.
        Assert.Equal(expected.Skip(1), order);
        Assert.NotNull(first.MakePicture);
        firstReady = true;
        order.Clear();
        while (view.Chrome.FillPictures(0) == 1)
        {
            order.Add(view.Chrome.LastPictureKey!);
        }

        Assert.Equal([expected[0]], order);
        Assert.All(shown, t => Assert.Null(t.MakePicture));

        // The other groups' tiles are still waiting; shown, they get their pictures.
        Assert.True(view.Chrome.PicturesLeft > 0);
        Assert.All(view.Chrome.PartTiles, t => Assert.NotNull(t.MakePicture));
        view.GoStep(YardStep.Parts);
        view.Chrome.FillPictures(10_000);
        // The tray shows the chosen tab's parts: those get their pictures, another tab's wait until it is chosen.
        Assert.Contains(view.Chrome.PartTiles, t => !t.Rt.GameObject.ActiveSelf && t.MakePicture is not null);
        Assert.All(view.Chrome.PartTiles.Where(t => t.Rt.GameObject.ActiveSelf), t => Assert.Null(t.MakePicture));

        view.Hide();
    }

    private static bool Overlaps(RectTransform a, RectTransform b)
    {
        Span<Vector3> ca = stackalloc Vector3[4];
        Span<Vector3> cb = stackalloc Vector3[4];
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        return ca[0].X < cb[2].X && ca[2].X > cb[0].X && ca[0].Y < cb[2].Y && ca[2].Y > cb[0].Y;
    }
    /// <summary>A tile's picture keeps its shape and fits the card 11 in from its edges, above the 50-high name
    /// strip of a named tile; a tile still without a picture measures as a 1 × 1 one.</summary>
    [Theory]
    //        tile w, h, picture w, h, named → picture w, h
    [InlineData(168, 156, 128, 128, true, 84, 84)]
    [InlineData(168, 156, 128, 128, false, 134, 134)]
    [InlineData(264, 156, 400, 100, true, 242, 60.5f)]
    [InlineData(114, 156, 0, 0, false, 92, 92)]
    public void ATilePictureFitsItsCardInItsOwnShape(float w, float h, float tw, float th, bool named, float pw, float ph)
    {
        Vector2 size = ShipyardChrome.TilePictureSize(w, h, tw, th, named);
        Assert.Equal(pw, size.X, 3);
        Assert.Equal(ph, size.Y, 3);
    }
}
