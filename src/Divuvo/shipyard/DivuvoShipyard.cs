using Divuvo.Audio;
using Divuvo.Catalogue;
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

    /// <summary>The build the last launch took to sea.</summary>
    public ShipyardBuilt? LastBuilt { get; private set; }

    /// <summary>Builds the player's ship from a grid; the exterior is painted on a worker when
    /// <paramref name="pictureLater"/>.</summary>
    public ShipyardBuilt BuildPlayerShip(ShipyardGrid grid, bool pictureLater) =>
        Ships.Build(grid, PlayerShipId, string.IsNullOrWhiteSpace(grid.Name) ? "Shipyard ship" : grid.Name, pictureLater);

    /// <summary>The key under which a shelf ship's build is reused: its ship file up to the resume fields, and its
    /// name. Only a change of the ship itself or of its name makes a new key; a ship off the shelf has none.</summary>
    public static string? BuildKey(ShipyardShelf shelf, int place, string name)
    {
        if (place <= 0)
        {
            return null;
        }

        try
        {
            if (ShipyardFiles.ReadBounded(shelf.ShipPath(place), ShipyardShipFile.MaxBytes) is not { } bytes)
            {
                return null;
            }

            string text = System.Text.Encoding.UTF8.GetString(bytes);
            int cut = text.LastIndexOf(",\"step\":", StringComparison.Ordinal);
            if (cut > 0)
            {
                text = text[..cut];
            }

            return text + "\n" + name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The name a launched ship takes: its shelf name, else the grid's, else "My ship" (also when the grid
    /// is not read yet, as for a saved ship asked for its remembered build).</summary>
    public string LaunchName(ShipyardGrid? grid, int place)
    {
        if (place > 0 && Shelf.Find(place) is { } item && !string.IsNullOrWhiteSpace(item.Name))
        {
            return item.Name;
        }

        return string.IsNullOrWhiteSpace(grid?.Name) ? Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship") : grid.Name;
    }

    /// <summary>Builds a ship for launch, or takes the build remembered for an unchanged shelf ship (a build made
    /// with fewer puffs is remembered under its own key).</summary>
    public ShipyardBuilt BuildForLaunch(ShipyardGrid grid, int place, out bool reused)
    {
        string name = LaunchName(grid, place);
        string? key = BuildKey(Shelf, place, name);
        if (key is not null && ShipyardLife.FewerPuffs)
        {
            key += "\nfewer-puffs";
        }
        if (Ships.Again(key, out _) is { } again)
        {
            reused = true;
            LastBuilt = again;
            return again;
        }

        reused = false;
        ShipyardBuilt built = Ships.Build(grid, PlayerShipId, name, pictureLater: true);
        Ships.Remember(key, built, grid);
        LastBuilt = built;
        return built;
    }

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
