using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Warmup;
using Raylib_cs;

namespace Divuvo.Host;

// The warm-ups' entry points: the HUD panel's pre-draw, the window art and the calmness test they share with the tool
// kits, and what the warm-up objects read of the game.
public sealed partial class DivuvoHost : IDivuvoWarmupHost
{
    /// <summary>Whether the warm-ups run; an undecided mode reads as the default. It stays undecided, because the tool
    /// kits' resume check reads an undecided mode as a tool warm-up that is not running.</summary>
    public bool ToolWarmupOn => _features.ToolWarmupMarks.On;

    /// <summary>Switches the warm-ups on or off; off ends the window warm-up for good at its next turn.</summary>
    internal void SetToolWarmupMode(bool on) => _features.ToolWarmupMarks.Mode = on ? 1 : 0;

    public bool WindowWarmupDone => _features.WindowWarmup.Done;

    internal void TrackToolWarmupCadence() => _features.WarmupCadence.Track();

    internal bool ToolWarmupCalm(out string? reason) => _features.WarmupCadence.Calm(out reason);

    bool IDivuvoWarmupHost.HudBlockingWorldInput => IsHudBlockingWorldInput;

    bool IDivuvoWarmupHost.CameraReady => _camera is not null;

    bool IDivuvoWarmupHost.ToolWarmupHasPieces => ToolWarmupHasPieces;

    bool IDivuvoWarmupHost.WarmPicker(WindowWarmPiece piece) => piece switch
    {
        WindowWarmPiece.Ships => WarmShipPicker(),
        WindowWarmPiece.Worlds => TemplateHud?.WorldSelect is not { } worlds || worlds.WarmStep(),
        WindowWarmPiece.Helis => _features.Helicopter.Dock.WarmSelectStep(),
        WindowWarmPiece.Planes => _features.PlaneMode.WarmPlanePicker(),
        _ => true,
    };

    /// <summary>One step of the closed ship dock's warm-up (building the dock is a step of its own); warm without a
    /// HUD or while the ship dock may not be used.</summary>
    private bool WarmShipPicker()
    {
        if (TemplateHud is not { } hud || !CanUseShipSelect())
        {
            return true;
        }

        _features.ShipDock.WarmStep(hud, BindShipDock);
        return _features.ShipDock.Warm;
    }

}
