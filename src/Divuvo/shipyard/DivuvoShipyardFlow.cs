using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;

namespace Divuvo.Shipyard;

/// <summary>
/// The yard on screen: the one shipyard screen, made when first opened and kept hidden between visits; opening it
/// holds and hides the sea world, closing releases it, and its Go key launches the ship through the host's ship
/// load. A ship the build refuses is not launched: the yard opens again on the same ship and says why.
/// </summary>
public sealed class DivuvoShipyardFlow
{
    private readonly DivuvoShipyard _yard;
    private readonly Func<Transform> _parent;
    private readonly Action<bool> _holdWorld;
    private readonly Func<ShipyardGrid, int, string?> _launch;
    private readonly Func<bool> _worldShownUnder;
    private DivuvoShipyardView? _view;
    private string? _viewFolder;
    private bool _worldHidden;

    /// <param name="launch">Builds and loads a ship (grid, shelf place); null when it went to sea, else why not.</param>
    /// <param name="worldShownUnder">True when the sea stays presented under the open yard (a launch option), asked
    /// each time the yard opens.</param>
    public DivuvoShipyardFlow(DivuvoShipyard yard, Func<Transform> parent, Action<bool> holdWorld, Func<ShipyardGrid, int, string?> launch,
        Func<bool>? worldShownUnder = null)
    {
        _yard = yard;
        _parent = parent;
        _holdWorld = holdWorld;
        _launch = launch;
        _worldShownUnder = worldShownUnder ?? (() => false);
    }

    public DivuvoShipyardView? View => _view;

    public bool Open => _view is { Visible: true };

    /// <summary>The yard covers the sea: while it shows, the world is neither presented nor its crew run.</summary>
    public bool WorldHidden => _worldHidden;

    /// <summary>The HUD's Shipyard tile: into the yard, with the ship last edited (the one at sea after a launch).</summary>
    public void PressTile()
    {
        Log.Info("DIVUVO_MVP_SHIPYARD_TILE_OPEN shelf=0 first=" + (_view is null ? 1 : 0).ToString(CultureInfo.InvariantCulture));
        OpenYard("tile");
    }

    /// <summary>Makes sure there is a usable screen: one made for another data folder is made anew.</summary>
    public DivuvoShipyardView EnsureView()
    {
        string folder = _yard.Store.Folder;
        if (_view is not null && !_view.Visible && _viewFolder != folder)
        {
            _view.Dispose();
            _view = null;
        }

        if (_view is null)
        {
            _view = new DivuvoShipyardView(_parent(), _yard.Work, _yard.Store, _yard.Shelf);
            _viewFolder = folder;
            _view.LaunchRequested += Launch;
            _view.CloseRequested += CloseYard;
        }

        return _view;
    }

    public void OpenYard(string from)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DivuvoShipyardView view = EnsureView();
        if (view.Visible)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        view.Show();
        HoldWorld(true);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SHIPYARD_OPEN_TIME from={from} total_ms={System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} place={view.Editing}"));
    }

    public void CloseYard()
    {
        if (_view is not { Visible: true } view)
        {
            return;
        }

        view.Hide();
        HoldWorld(false);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"SHIPYARD_CLOSE edits={view.Edits} seconds={Math.Round(view.SecondsOpen, MidpointRounding.ToEven)}"));
    }

    /// <summary>The back key while the yard shows: first what the board holds, then the yard itself.</summary>
    public bool HandlesBack()
    {
        if (_view is not { Visible: true } view)
        {
            return false;
        }

        if (!view.Back())
        {
            CloseYard();
        }

        return true;
    }

    /// <summary>Each frame, shown or not.</summary>
    public void Frame() => _view?.Update();

    private void Launch(ShipyardGrid grid, int place)
    {
        _view!.Hide();
        HoldWorld(false);
        string? refused = _launch(grid, place);
        if (refused is null)
        {
            return;
        }

        OpenYard("launch_refused");
        _view.LaunchRefused(refused);
    }

    private void HoldWorld(bool held)
    {
        _worldHidden = held && !_worldShownUnder();
        _holdWorld(held);
    }

    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }
}
