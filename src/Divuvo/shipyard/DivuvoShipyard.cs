using Divuvo.Audio;
using Divuvo.Host;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Shipyard;

/// <summary>The shipyard feature: the ship being edited, the yard's folder and shelf, and the builds it sends to
/// sea through the runtime ship registry. Each frame it finishes the pictures its workers painted.</summary>
public sealed class DivuvoShipyard
{
    /// <summary>The catalogue id of the player's own ship.</summary>
    public const string PlayerShipId = "shipyard-player-1";

    public DivuvoShipyard(Func<string> dataFolder, DivuvoRuntimeShipRegistry registry)
    {
        Registry = registry;
        Store = new ShipyardStore(dataFolder);
        Shelf = new ShipyardShelf(Store);
        Ships = new ShipyardShips(registry);
        Work = new ShipyardWork();
        Work.Edited += Sound;
        DivuvoShipCatalog.RuntimeShips ??= registry;
    }

    public DivuvoRuntimeShipRegistry Registry { get; }
    public ShipyardStore Store { get; }
    public ShipyardShelf Shelf { get; }
    public ShipyardShips Ships { get; }
    public ShipyardWork Work { get; }

    /// <summary>Builds the player's ship from a grid; the exterior is painted on a worker when
    /// <paramref name="pictureLater"/>.</summary>
    public ShipyardBuilt BuildPlayerShip(ShipyardGrid grid, bool pictureLater) =>
        Ships.Build(grid, PlayerShipId, string.IsNullOrWhiteSpace(grid.Name) ? "Shipyard ship" : grid.Name, pictureLater);

    /// <summary>Finishes the shelf's snapshots and the ships' exterior pictures that the workers have done.</summary>
    public void Frame()
    {
        Shelf.FinishSnapshots();
        Ships.FinishPictures();
    }

    /// <summary>The yard's clicks: a cell stroke ticks, paint and fixes sound the paint cue, a placed block clicks.</summary>
    private static void Sound(ShipyardEdit edit, int cells)
    {
        switch (edit)
        {
            case ShipyardEdit.Cells:
            case ShipyardEdit.Erase:
                DivuvoUiFeedbackOutput.EmitTick(edit == ShipyardEdit.Cells ? 1 : -1);
                break;
            case ShipyardEdit.Part:
                DivuvoUiFeedbackOutput.EmitYardPart(wood: false);
                break;
            default:
                DivuvoUiFeedbackOutput.EmitYardPaint();
                break;
        }
    }
}
