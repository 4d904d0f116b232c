using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Native;
using Divuvo.World.Events;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Host;

// The storm and tsunami notices: every frame the tsunami watch and the storm countdown follow what the simulation
// reports, the hull of the ship on screen is measured for the watch, and the notice of the frame is worked out for
// the plate. The placed tsunami (the HUD's "tsunami at the ship") is drawn here too: 300 to 400 m off a random side.
public sealed partial class DivuvoHost
{
    public const int NoticeHullSamples = 512;
    public const float NoticePlacedTsunamiNearest = 300f;
    public const float NoticePlacedTsunamiFarthest = 400f;

    internal readonly DivuvoTsunamiWatch _noticeTsunami = new();
    internal readonly DivuvoStormCountdown _noticeStorm = new();
    internal bool _eventNoticesBroken;
    internal bool _eventNoticeAllowed;
    internal uint _noticeDraw = 0x6D2B79F5;
    internal bool _noticeHullValid;
    internal float _noticeHullMinX, _noticeHullMaxX, _noticeHullMinY, _noticeHullMaxY;

    /// <summary>The notice wanted this frame.</summary>
    public DivuvoEventNotice EventNoticeCurrent => _features.EventNoticeBoard.Current;

    /// <summary>Whether the plate may show this frame (nothing covers the play).</summary>
    public bool EventNoticeAllowed => _eventNoticeAllowed;

    internal DivuvoTsunamiWatch TsunamiWatch => _noticeTsunami;

    internal DivuvoStormCountdown StormCountdown => _noticeStorm;

    /// <summary>Per frame: install the plate when the HUD is there, follow the events, decide whether it may show. A
    /// fault switches the notices off for the run.</summary>
    internal void UpdateEventNotices()
    {
        if (_eventNoticesBroken)
        {
            return;
        }

        try
        {
            EnsureEventNoticeView();
            TrackEventNotices();
            _eventNoticeAllowed = ComputeEventNoticeAllowed();
        }
        catch (Exception exception)
        {
            _eventNoticesBroken = true;
            _eventNoticeAllowed = false;
            _features.EventNoticeBoard.Current = DivuvoEventNotice.None;
            Log.Error("DIVUVO_EVENT_NOTICE_FAILED " + exception);
        }
    }

    private void EnsureEventNoticeView()
    {
        if (_features.EventNoticeBoard.View is not null && !StandsOnTemplateHud(_features.EventNoticeBoard.View))
        {
            _features.EventNoticeBoard.View = null;
        }

        if (_features.EventNoticeBoard.View is not null || !HudViewSearchDue(ref _eventNoticeViewSearchFrame))
        {
            return;
        }

        if (TemplateHud is not { MainView: not null, DynamicRoot: not null } hud)
        {
            return;
        }

        _features.EventNoticeBoard.View = Hud.Notices.DivuvoEventNoticeView.Create(new Hud.Notices.DivuvoEventNoticeSource
        {
            Current = () => EventNoticeCurrent,
            Allowed = () => EventNoticeAllowed,
            TopLeft = WorldHintTopLeft,
            TopRight = WorldHintTopRight,
            MiddleTaken = WorldHintMiddleTaken,
        }, hud);
        Log.Info("DIVUVO_EVENT_NOTICE view installed=" + (_features.EventNoticeBoard.View is not null ? "True" : "False"));
    }

    /// <summary>Whether a view built over the HUD stands on the HUD installed now: a new language builds the HUD
    /// again, and the views over the old one go with it and must be built again over the new one.</summary>
    private bool StandsOnTemplateHud(Behaviour view) =>
        !view.IsDestroyed && !view.IsDestroyRequested && TemplateHud is { } hud && view.Transform.IsChildOf(hud.Transform);

    /// <summary>The views built over the HUD (the notice plate, god mode's page and badge) look for it at most once
    /// every 60 frames until they are in place.</summary>
    private bool HudViewSearchDue(ref int lastFrame)
    {
        if (FrameCount - lastFrame < 60)
        {
            return false;
        }

        lastFrame = FrameCount;
        return true;
    }

    private void TrackEventNotices()
    {
        if (_session is not { } session || _state != AppState.Running || LibraryView is not { } native)
        {
            _features.EventNoticeBoard.Current = DivuvoEventNotice.None;
            return;
        }

        ulong id = session.SessionId;
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        StormRenderState storm = native.StormRenderState;
        EnvironmentState environment = native.EnvironmentState;
        bool tsunami = environment.TsunamiActive != 0;
        if (tsunami || _noticeTsunami.Active || _noticeStorm.Active || _features.EventNoticeBoard.Current.Kind != DivuvoEventNoticeKind.None)
        {
            MeasureNoticeHull();
        }

        float hullMin = _noticeHullValid ? _noticeHullMinX : float.NaN;
        float hullMax = _noticeHullValid ? _noticeHullMaxX : float.NaN;
        int slices = (int)Math.Min(native.SnapshotInfo.OceanDetailedSliceCount, (uint)native.OceanDetailedSlices.Length);
        _noticeTsunami.Update(id, tick, native.WorldOriginX, tsunami, hullMin, hullMax, native.OceanDetailedSlices, slices);
        bool directorStorm = _worldExperience.IsActive && _worldVisibleEvent == DirectorAction.Storm;
        _noticeStorm.Update(id, tick, storm.IsActive != 0, storm.StormBeginEventCount, storm.Progress, environment.StormLength, directorStorm);

        DivuvoEventNotice notice = _noticeTsunami.Active && _noticeTsunami.ShownMetres != DivuvoTsunamiWatch.Unset
            ? new DivuvoEventNotice(DivuvoEventNoticeKind.Tsunami, _noticeTsunami.ShownMetres, _noticeTsunami.Side, _noticeTsunami.Near)
            : _noticeStorm.Active && _noticeStorm.ShownSeconds != DivuvoStormCountdown.Unset
                ? new DivuvoEventNotice(DivuvoEventNoticeKind.Storm, _noticeStorm.ShownSeconds, 0, _noticeStorm.Near)
                : DivuvoEventNotice.None;
        if (notice.Kind != _features.EventNoticeBoard.Current.Kind)
        {
            string line = string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_EVENT_NOTICE kind={notice.Kind} value={notice.Value} side={notice.Side} tick={tick}");
            if (_features.EventNoticeBoard.Current.Kind == DivuvoEventNoticeKind.Tsunami && notice.Kind == DivuvoEventNoticeKind.None && _noticeTsunami.Impacts > 0)
            {
                line += " impact_tick=" + _noticeTsunami.ImpactTick.ToString(CultureInfo.InvariantCulture);
            }

            Log.Info(line);
        }

        _features.EventNoticeBoard.Current = notice;
    }

    /// <summary>Robust bounds of the ship on screen from its presented vertices (at most 512 of them); the snapshot's
    /// points when nothing is presented (a window-less run).</summary>
    private void MeasureNoticeHull()
    {
        Presentation.DivuvoWorldPresentation? world = _worldPresentation;
        ReadOnlySpan<Vector3> vertices = world is null ? default
            : SelectedNativeShip == 1 ? world.Secondary.SecondaryShipVertices : world.Ship.ShipVertices;
        _noticeHullValid = vertices.Length > 0
            ? MeasureHull(vertices, static v => new Vector2(v.X, v.Y), _noticeHullX, _noticeHullY, out _noticeHullMinX, out _noticeHullMaxX,
                out _noticeHullMinY, out _noticeHullMaxY)
            : _session is { } session && SelectedNativeShip == 0
              && MeasureHull(session.RenderVertices.AsSpan(0, session.RenderVertexCount), static v => new Vector2(v.X, v.Y), _noticeHullX,
                  _noticeHullY, out _noticeHullMinX, out _noticeHullMaxX, out _noticeHullMinY, out _noticeHullMaxY);
    }

    /// <summary>The 1 % and 99 % (99.5 % upward) bounds of an even sample of the vertices; false with fewer than four
    /// usable ones.</summary>
    internal static bool MeasureHull<T>(ReadOnlySpan<T> vertices, Func<T, Vector2> position, float[] xs, float[] ys, out float minX, out float maxX,
        out float minY, out float maxY)
    {
        minX = maxX = minY = maxY = float.NaN;
        int n = vertices.Length;
        if (n == 0)
        {
            return false;
        }

        int stride = Math.Max(1, (n + NoticeHullSamples - 1) / NoticeHullSamples);
        int m = 0;
        for (int i = 0; i < n && m < NoticeHullSamples && m < xs.Length; i += stride)
        {
            Vector2 v = position(vertices[i]);
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= 100000f && MathF.Abs(v.Y) <= 100000f)
            {
                xs[m] = v.X;
                ys[m] = v.Y;
                m++;
            }
        }

        if (m < 4)
        {
            return false;
        }

        Array.Sort(xs, 0, m);
        Array.Sort(ys, 0, m);
        minX = xs[(int)MathF.Floor((m - 1) * 0.01f)];
        maxX = xs[(int)MathF.Ceiling((m - 1) * 0.99f)];
        minY = ys[(int)MathF.Floor((m - 1) * 0.01f)];
        maxY = ys[(int)MathF.Ceiling((m - 1) * 0.995f)];
        return true;
    }

    /// <summary>Whether a notice may show at all, and whether a panel of the HUD is open over the play.</summary>
    internal bool ComputeEventNoticeShowable(out bool panelOpen)
    {
        panelOpen = false;
        if (_state != AppState.Running || _session is null || _managedEmptyWorld || _suspended || _restartRequested
            || _features.Tutorial.IsRunning || _features.Tutorial.FinalPending
            || TemplateHud is not { Shell: { } shell } hud || hud.PresentationHidden || hud.SettingsOpen || ShotBusy)
        {
            return false;
        }

        // The shell's own windows and states own the screen: observing, a window holding the pointer, the ship, world,
        // rent, rate-us and share windows, the loading and error card.
        if (shell.Observation || _templateHudBlocksWorldInput || hud.WorldSelectOpen || RentWindow.View is { IsOpen: true }
            || RateUs.WindowOpen || ShareAsk.WindowOpen || ResolveReferenceSessionPhase() != Hud.Main.ReferenceSessionPhase.Ready)
        {
            return false;
        }

        panelOpen = hud.ModalPage != DivuvoHudModalPage.None || hud.ContextPanel != DivuvoHudContextPanel.None;
        return true;
    }

    internal bool ComputeEventNoticeAllowed() => ComputeEventNoticeShowable(out bool panelOpen) && !panelOpen;

    /// <summary>Tells the watch where and from which side a tsunami is about to start at a ship: beyond the hull on
    /// that side, or on the other side when it would start outside the world (as the library does).</summary>
    internal void NoticePlanTsunami(uint shipId, int side, float distance)
    {
        if (_session is not { } session || LibraryView is not { } native || !TryGetActiveShipInfo(native, shipId, out ShipInstanceInfo info))
        {
            return;
        }

        float candidate = side < 0 ? info.BoundsMinX - distance : info.BoundsMaxX + distance;
        float start;
        int direction;
        if (MathF.Abs(candidate) < session.BuildInfo.WorldSpanX / 2f - 1f)
        {
            start = candidate;
            direction = side < 0 ? -1 : 1;
        }
        else
        {
            start = side < 0 ? info.BoundsMaxX + distance : info.BoundsMinX - distance;
            direction = side < 0 ? 1 : -1;
        }

        _noticeTsunami.Plan(session.SessionId, session.SnapshotInfo.Stamp.CompletedTick, native.WorldOriginX + start, direction);
    }

    private static bool NoticeTsunamiFits(IDivuvoSnapshotView native, in ShipInstanceInfo info, int side, float distance) =>
        MathF.Abs(side < 0 ? info.BoundsMinX - distance : info.BoundsMaxX + distance) < native.BuildInfo.WorldSpanX / 2f - 1f;

    /// <summary>The side and distance of a placed tsunami, drawn from the tick and the previous draw; false when the
    /// selected ship is unknown or the wave fits on neither side.</summary>
    internal bool PickPlacedTsunami(out int side, out float distance)
    {
        side = 1;
        distance = NoticePlacedTsunamiNearest;
        if (_session is not { } session || LibraryView is not { } native || !TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo info))
        {
            return false;
        }

        (side, distance) = DrawPlacedTsunami(ref _noticeDraw, session.SnapshotInfo.Stamp.CompletedTick);
        if (NoticeTsunamiFits(native, info, side, distance))
        {
            return true;
        }

        if (NoticeTsunamiFits(native, info, -side, distance))
        {
            side = -side;
            return true;
        }

        return false;
    }

    /// <summary>One draw of the placed tsunami: an xorshift of the tick mixed with the previous draw.</summary>
    internal static (int Side, float Distance) DrawPlacedTsunami(ref uint draw, ulong tick)
    {
        uint b = unchecked((uint)tick * 0x9E3779B9u) ^ draw;
        b ^= b << 13;
        b ^= b >> 17;
        draw = b ^ (b << 5);
        int side = (b & 1) != 0 ? 1 : -1;
        float distance = NoticePlacedTsunamiNearest + (draw >> 8) % 1001u * (NoticePlacedTsunamiFarthest - NoticePlacedTsunamiNearest) / 1000f;
        return (side, distance);
    }

    /// <summary>A tsunami at the selected ship, 300 to 400 m off a random side; a plain tsunami when none can be placed.</summary>
    public bool TriggerPlacedTsunami()
    {
        if (!_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld || LiveLibrary is not { } native)
        {
            return false;
        }

        if (!PickPlacedTsunami(out int side, out float distance))
        {
            return TriggerTsunami();
        }

        return Guarded(() =>
        {
            uint ship = SelectedNativeShip;
            NoticePlanTsunami(ship, side, distance);
            bool accepted = Commands.TryTriggerExperienceTsunami(ship, side, distance);
            if (accepted)
            {
                StopWorldExperienceForManualControl();
            }

            Log.Info("DIVUVO_EVENT_NOTICE_PLACED_TSUNAMI side=" + side.ToString(CultureInfo.InvariantCulture) + " distance="
                + distance.ToString("0", CultureInfo.InvariantCulture) + " accepted=" + (accepted ? "True" : "False"));
            RefreshControls();
            return accepted;
        });
    }
}
