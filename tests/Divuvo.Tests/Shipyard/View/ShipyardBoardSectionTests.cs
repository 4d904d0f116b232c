using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The Expert step's section key shows the cells inside the skin over the ship: filled cells in one shade,
/// open rooms in another, one square each; pressed again, the board is as before.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBoardSectionTests
{
    private static readonly Rgba32 Filled = new(120, 170, 205, 200);
    private static readonly Rgba32 Room = new(170, 200, 220, 150);

    [Fact]
    public void TheSectionShowsEveryCellInsideTheSkinAndGoesAgain()
    {
        using var harness = new HostHarness();
        var store = new ShipyardStore(() => harness.App.DataFolder);
        using var view = new DivuvoShipyardView(harness.Host.Transform, new ShipyardWork(), store, new ShipyardShelf(store));
        view.Show();
        view.GoStep(YardStep.Hull);
        view.Chrome.Rails["ready"].Press.Pressed!();
        view.Chrome.ReadyTiles.First(t => t.Key == "liner").Press.Pressed!();
        view.GoStep(YardStep.Master);
        view.Update();
        Assert.False(view.Wheels.WheelsMode);
        Assert.Equal(0, Squares(view, Filled) + Squares(view, Room));

        ShipyardGrid g = view.Work.G;
        int inside = 0;
        for (int i = 0; i < g.Count; i++)
        {
            inside += g.Mat[i] != 0 && g.Kind[i] != (byte)ShipyardKind.Skin ? 1 : 0;
        }

        Assert.True(inside > 0, "the liner has no cells inside its skin");
        view.Chrome.Rails["xray"].Press.Pressed!();
        view.Update();
        Assert.True(Squares(view, Filled) > 0, "no filled cell shows");
        Assert.Equal(inside, Squares(view, Filled) + Squares(view, Room));

        view.Chrome.Rails["xray"].Press.Pressed!();
        view.Update();
        Assert.Equal(0, Squares(view, Filled) + Squares(view, Room));
        view.Hide();
    }

    /// <summary>Squares of a colour among the marks: a plain rectangle is four corners of it.</summary>
    private static int Squares(DivuvoShipyardView view, Rgba32 colour) => view.Board.Marks!.Vertices.Count(v => v.Colour == colour) / 4;
}
