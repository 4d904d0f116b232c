using System.Globalization;

namespace Divuvo.Shipyard.Stand;

/// <summary>
/// The yard's side of the sea: while the player's own ship is out there the stand is kept up, and when that ship
/// sinks it says how long it lasted (and the time before, kept on the shelf) and offers another go or the way back.
/// The panel goes again as soon as a new load or a restart is at sea.
/// </summary>
public sealed class DivuvoShipyardSeaStand : IDisposable
{
    private readonly IDivuvoShipyardStandHost _host;
    private readonly IDivuvoShipyardStandWorld _world;
    private DivuvoShipyardStand? _stand;
    private int _placement = -1;
    private long _sunkLoad = long.MinValue;

    public DivuvoShipyardSeaStand(IDivuvoShipyardStandHost host, IDivuvoShipyardStandWorld world)
    {
        _host = host;
        _world = world;
    }

    public DivuvoShipyardStand? Stand => _stand;

    /// <summary>Each frame, after the yard's own frame.</summary>
    public void Frame()
    {
        bool wanted = _host.StandWanted;
        if (_stand is null && !wanted)
        {
            return;
        }

        _stand ??= MakeStand();

        int placement = Math.Clamp(_world.StandPlacement, 0, 2);
        if (placement != _placement)
        {
            _placement = placement;
            _stand.SetPlacement((DivuvoShipyardStand.Placement)placement);
        }

        if (_sunkLoad != long.MinValue && _sunkLoad != _world.StandLoadMark)
        {
            _stand.HideSunk();
            _sunkLoad = long.MinValue;
        }

        _stand.KeepTopClear(_world.StandTopClear);
        if (wanted)
        {
            _stand.Show();
        }
        else
        {
            _stand.Hide();
        }
    }

    /// <summary>The ship at sea sank, this many seconds after its load; only the player's yard ship counts.</summary>
    public void ShipSunk(bool playerShip, long seconds)
    {
        if (!playerShip || seconds < 0)
        {
            return;
        }

        int place = _world.StandSeaPlace;
        float before = place >= 1 ? _world.RecordShelfSunk(place, seconds) : -1;
        _sunkLoad = _world.StandLoadMark;
        _stand ??= MakeStand();
        _stand.ShowSunk(seconds, before);
        _host.StandLog("SHIPYARD_SUNK", string.Create(CultureInfo.InvariantCulture,
            $"place={place} seconds={seconds} before={Math.Round(before, MidpointRounding.ToEven)}"));
    }

    public void Dispose()
    {
        _stand?.Dispose();
        _stand = null;
    }

    private DivuvoShipyardStand MakeStand()
    {
        var stand = new DivuvoShipyardStand(_host.StandParent) { ScaleRight = () => _world.StandScaleRight };
        stand.Pressed += _world.StandToYard;
        stand.Again += Again;
        return stand;
    }

    private void Again()
    {
        _host.StandLog("SHIPYARD_AGAIN", "place=" + _world.StandSeaPlace.ToString(CultureInfo.InvariantCulture));
        _host.StandAgain();
    }
}
