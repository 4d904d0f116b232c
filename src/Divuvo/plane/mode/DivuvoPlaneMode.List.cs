using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Hud;

namespace Divuvo.Plane;

// The plane list: the cards of the hangar's planes, when it may open, and what a choice does.
internal sealed partial class DivuvoPlaneMode
{
    private readonly List<DivuvoPlaneSelectEntry> _selectEntries = new(DivuvoPlaneHangar.Order.Length);
    private DivuvoPlaneSelectView? _select;
    private string _selectDrawnId = string.Empty;
    private bool _selectDrawnDown;

    public DivuvoPlaneSelectView? SelectView => _select;

    public bool SelectOpen => _select is { IsOpen: true };

    /// <summary>The cards of the list: every plane of the hangar, in its order.</summary>
    public IReadOnlyList<DivuvoPlaneSelectEntry> SelectEntries()
    {
        _selectEntries.Clear();
        foreach (string id in DivuvoPlaneHangar.Order)
        {
            _selectEntries.Add(new DivuvoPlaneSelectEntry(id, true));
        }

        return _selectEntries;
    }

    /// <summary>The list may be offered: plane mode is on and the hangar has a plane besides the airliner.</summary>
    public bool ListWanted => _flight.Game && DivuvoPlaneHangar.Order.Any(id => id != "airliner");

    /// <summary>The list as last drawn shows this plane as the one of this round, down in the sea or not: it redraws
    /// exactly when the flying plane or its fate changes (a list left open while the plane meets the sea, or while a
    /// new round throws it up again).</summary>
    private bool SelectDrawnStale => !string.Equals(_selectDrawnId, _planeId, StringComparison.Ordinal) || _selectDrawnDown != _impacted;

    private void MarkSelectDrawn()
    {
        _selectDrawnId = _planeId;
        _selectDrawnDown = _impacted;
    }

    /// <summary>The plane list will be offered on this HUD: the template HUD is installed and the hangar holds a plane
    /// besides the airliner.</summary>
    public bool PlaneListWillShow => _world.TemplateHud is { IsDestroyed: false } && DivuvoPlaneHangar.Order.Any(id => id != "airliner");

    /// <summary>One warm-up step of the closed plane list: made first, its cards built in the next step; true when
    /// there is nothing (more) to warm.</summary>
    public bool WarmPlanePicker()
    {
        if (!PlaneListWillShow)
        {
            return true;
        }

        if (_select is { IsDestroyed: false } select)
        {
            return select.WarmStep();
        }

        EnsureSelect();
        return _select is null;
    }

    /// <summary>Makes the list on the template HUD, or keeps the one there; a HUD that cannot hold it is logged and
    /// the list stays shut until the next try.</summary>
    public void EnsureSelect()
    {
        DivuvoHudView? hud = _world.TemplateHud;
        if (_select is not null && (_select.IsDestroyed || hud is null || hud.IsDestroyed || !ReferenceEquals(hud, _keysHud)))
        {
            if (!_select.IsDestroyed)
            {
                EngineObject.Destroy(_select.GameObject);
            }

            _select = null;
        }

        if (_select is not null || hud is null || hud.IsDestroyed)
        {
            return;
        }

        try
        {
            _select = DivuvoPlaneSelectView.Create(hud);
            _select.Bind(SelectEntries, () => _planeId, () => _flight.Game && _host.CanLoad, Choose, SelectClosed);
            _select.CurrentDown = () => _impacted;
            Log.Info("DIVUVO_MVP_PLANE_SELECT dock_installed");
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_SELECT dock_unavailable reason=" + exception.GetType().Name + ": " + exception.Message);
            if (_select is { IsDestroyed: false } half)
            {
                EngineObject.Destroy(half.GameObject);
            }

            _select = null;
        }
    }

    /// <summary>Opens the plane list; false when it is not wanted or cannot be made.</summary>
    public bool OpenSelect(string from)
    {
        if (!ListWanted)
        {
            return false;
        }

        EnsureSelect();
        if (_select is null)
        {
            return false;
        }

        _world.CancelGestures();
        // The list takes the screen alone: every other surface of the HUD shuts, the settings sheet too, and the
        // first-use hint is dismissed.
        if (_world.TemplateHud is { IsDestroyed: false } hud)
        {
            hud.CloseAll();
            hud.Settings?.Close();
            hud.Shell?.DismissHint();
        }

        _select.Open();
        MarkSelectDrawn();
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.PanelOpen);
        _world.RefreshHud();
        _world.RuntimeEvent("HUD_OPEN", "surface=plane_dock");
        Log.Info("DIVUVO_MVP_PLANE_SELECT dock_open from=" + from + " flying=" + _planeId + " " + _hangar.Describe());
        // Every plane of the hangar flies in this build: all but the airliner count as owned.
        _visit.ListOpen(from, _planeId, DivuvoPlaneHangar.Order.Count(id => id != "airliner"));
        return true;
    }

    public void CloseSelect() => _select?.Close();

    /// <summary>Each frame: an open list closes when plane mode ends, and redraws when the flying plane or its fate
    /// changed.</summary>
    public void UpdateSelect()
    {
        if (_select is not { IsOpen: true } view)
        {
            return;
        }

        if (!_flight.Game)
        {
            view.Close();
            return;
        }

        if (SelectDrawnStale)
        {
            MarkSelectDrawn();
            view.Refresh();
        }
    }

    /// <summary>The list closed, by a choice, its cross, a click beside it or the back key.</summary>
    private void SelectClosed()
    {
        _world.RuntimeEvent("HUD_CLOSE", "surface=plane_dock");
        _world.RefreshHud();
    }

    /// <summary>A card chosen: the plane flying only closes the list; another plane is flown, behind the veil.</summary>
    private void Choose(DivuvoPlaneSelectEntry entry)
    {
        if (_select is null)
        {
            return;
        }

        bool flying = entry.Id == _planeId;
        if (flying)
        {
            // Another plane is told by the switch itself.
            Log.Info("DIVUVO_MVP_PLANE_SELECT dock_choose plane=" + entry.Id + " flying=1");
        }

        Divuvo.Meta.Analytics.DivuvoAnalyticsEvents.UiTap("plane_list", "hud", "dock_" + entry.Id, true);
        _visit.ListPick(entry.Id, flying);
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Select);
        _select.Close();
        if (!flying)
        {
            FlyChosen(entry.Id, "plane_dock");
        }
    }
}
