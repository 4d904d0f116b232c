using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Host;

// What the rest of the game asks of the shipyard: each a one-line call into the feature, and the one road by which a
// built ship goes to sea (the host's ordinary ship load of the player's shipyard ship).
public sealed partial class DivuvoHost
{
    /// <summary>The player's data folder, where the yard keeps its own.</summary>
    internal string ShipyardDataFolder => App.DataFolder;

    internal DivuvoShipyard Shipyard => _features.Shipyard;

    /// <summary>Each frame: the yard's pictures and snapshots that workers finished are taken in.</summary>
    private void UpdateShipyardFrame() => _features.Shipyard.Frame();

    /// <summary>Builds the grid as the player's shipyard ship and loads it in a new session, by the road every ship
    /// load takes; the build's figures are logged. Throws on a grid that cannot be built.</summary>
    public ShipyardBuilt LaunchShipyardShip(ShipyardGrid grid, bool pictureLater = true)
    {
        ShipyardBuilt built = _features.Shipyard.BuildPlayerShip(grid, pictureLater);
        _worldToolInput?.CancelAllInputGestures();
        _referenceShipComparatorEntry = built.Entry;
        _referenceShipComparatorSelected = true;
        _restartRequested = true;
        QueueShipLoadRequest("shipyard", built.Entry.Id!);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SHIPYARD_LAUNCH ship={built.Entry.Id} points={built.Result.Points} size={built.Result.Width}x{built.Result.Height} drive={built.Result.Drive.Kind} verdict={built.Estimate.Verdict} draft={built.DraftMetres:0.000}"));
        return built;
    }
}
