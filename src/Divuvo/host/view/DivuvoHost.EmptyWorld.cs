using Divuvo.Tools;

namespace Divuvo.Host;

// The empty world: the player removed the last ship, and the session goes on with its sea, floor and sky while
// everything that belongs to a ship is cleared. Beginning a new session leaves it.
public sealed partial class DivuvoHost
{
    /// <summary>Empties the world of ships without ending the session; nothing while a secondary ship lives.</summary>
    public void EnterManagedEmptyWorld()
    {
        if (_managedEmptyWorld || _session is null || _ports.Ships is { HasActiveSecondaryShip: true })
        {
            return;
        }
        // Reference events raised for the ship that is going away must not reach the HUD afterwards.
        _runtimeReferenceEventEpoch++;
        _worldToolInput?.CancelAllInputGestures();
        _managedEmptyWorld = true;
        SetSelectedNativeShip(0);
        if (_worldToolInput is { } tools)
        {
            tools.SelectTool(DivuvoToolSelection.Camera);
            tools.AlternateToolActive = false;
        }
        ClearShipBoundPresentationForEmptyWorld();
    }

    /// <summary>Clears every ship-bound presentation at once; the sea, floor and sky go on.</summary>
    private void ClearShipBoundPresentationForEmptyWorld()
    {
        _worldPresentation?.EnterEmptyWorld();
        _debugDraw.Clear();
    }

    /// <summary>The outline skirt of the selected ship in metres; 0 without a selected ship.</summary>
    internal float ResolveOutlineSkirtMetres() => SelectedShipEntryOrNull?.OutlineSkirtMetresOrDefault ?? 0f;

    /// <summary>The empty world's frame: the sea, floor and sky of the current snapshot.</summary>
    private void PresentEmptyWorldView()
    {
        if (_session is { } session)
        {
            PresentWorldView(session);
        }
    }
}
