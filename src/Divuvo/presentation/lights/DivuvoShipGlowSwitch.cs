using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Presentation;

/// <summary>
/// Whether the ship glow runs, for the whole run: "divuvo_ship_glow" set to "0" or "off" (any letter case) switches
/// it off, read once when the glow is first asked; a fault of the glow switches it off for the rest of the run.
/// </summary>
public sealed class DivuvoShipGlowSwitch
{
    public const string Extra = "divuvo_ship_glow";

    private bool _read;
    private bool _launchOff;

    /// <summary>Reads the launch option on the first call only and logs what it decided.</summary>
    public bool LaunchOff
    {
        get
        {
            if (!_read)
            {
                _read = true;
                string? value = DivuvoLaunchOptions.ReadPerformanceExperimentExtra(Extra);
                _launchOff = string.Equals(value, "0", StringComparison.Ordinal) || string.Equals(value, "off", StringComparison.OrdinalIgnoreCase);
                Log.Info("DIVUVO_SHIP_GLOW options launch_off=" + (_launchOff ? "True" : "False"));
            }
            return _launchOff;
        }
    }

    /// <summary>The glow failed once; it stays off until the game is started again.</summary>
    public bool Faulted { get; set; }

    /// <summary>Whether the glow may draw this frame.</summary>
    public bool On => !Faulted && !LaunchOff;
}
