using Divuvo.Engine.Logging;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Shipyard;

/// <summary>
/// Whether this run has a shipyard. The remote switch is read once, the first time anyone asks (the HUD's tile and
/// the ship dock's shelf, as the HUD is installed), logged with its source, and then held for the whole run: a yard
/// that vanished under the player's hands halfway through a visit would lose their ship.
/// </summary>
public sealed class DivuvoShipyardSwitchLatch
{
    private Func<DivuvoRemoteConfigHub> _hub;
    private bool _resolved;
    private bool _on = DivuvoShipyardSwitch.CodeDefault;
    private string _source = "code";

    /// <param name="hub">The remote-configuration hub to read from (the process's own in the game).</param>
    public DivuvoShipyardSwitchLatch(Func<DivuvoRemoteConfigHub> hub) => _hub = hub;

    /// <summary>The hub the switch is read from; a test gives its own before the first read.</summary>
    public Func<DivuvoRemoteConfigHub> Hub
    {
        get => _hub;
        set
        {
            if (_resolved)
            {
                throw new InvalidOperationException("The shipyard switch was already read for this run");
            }

            _hub = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The shipyard is switched on for this run (read on first use).</summary>
    public bool On
    {
        get
        {
            Resolve();
            return _on;
        }
    }

    /// <summary>Where the value came from: "remote", "cache" or "code" (read on first use).</summary>
    public string Source
    {
        get
        {
            Resolve();
            return _source;
        }
    }

    public bool Resolved => _resolved;

    private void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        DivuvoRemoteConfigHub hub = _hub();
        _on = DivuvoShipyardSwitch.Resolve(hub.ShipyardOn, hub.ShipyardSource, out _source);
        Log.Info("DIVUVO_SHIPYARD_SWITCH on=" + (_on ? "1" : "0") + " source=" + _source + " remote_config=" + hub.Status);
    }
}
