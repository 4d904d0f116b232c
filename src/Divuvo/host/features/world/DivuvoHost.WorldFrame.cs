using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Host;

// The per-frame world, after the snapshot was read: the world's own features step in a fixed order, the polar frame
// takes the button's input, then the feature pictures draw from the frame's view.
public sealed partial class DivuvoHost
{
    /// <summary>The key that presses the world's own button (the eruption, the tide, the meteor, the giant wave).</summary>
    public const KeyboardKey WorldButtonKey = KeyboardKey.F8;

    /// <summary>Frames the world features were presented.</summary>
    internal int WorldFeatureFrames { get; private set; }

    /// <summary>The night's tint on the world's own pictures (features, reef, icicles).</summary>
    private static readonly Vector4 WorldPictureNightTint = Divuvo.World.DivuvoWorldPictures.NightTint;

    /// <summary>Session whose view was logged.</summary>
    private ulong _worldViewLoggedSession;

    /// <summary>First tick at which the world's view is logged: seven seconds in, when the camera has settled.</summary>
    public const ulong WorldViewLogTick = 448;

    /// <summary>The world's steps of one frame, in this order:
    /// <list type="number">
    /// <item>frost, which the settings and the looks of the rest read, then the world's settings;</item>
    /// <item>the sea (swell, giant wave), the reef's tide, the volcano, the moon's meteors, the drain;</item>
    /// <item>the view log, once a session;</item>
    /// <item>the polar frame: floes, fireworks, the world button, icicles, hints, smoke steam and the polar sky;</item>
    /// <item>the seabed look, then the world's feature pictures and props.</item>
    /// </list>
    /// Nothing runs for the sea, without a session or while the host is not running. A game without a window has no
    /// camera, yet its world still freezes, drains and sends its settings: the pictures that need the camera look for it
    /// themselves.</summary>
    internal void UpdateWorldFrame()
    {
        if (_features.Tour.Running)
        {
            _features.Tour.Update();
        }
        RefreshAttachmentSelectionPreview();
        if (_world.IsSea || _session is null || _state != AppState.Running)
        {
            // What the world made on the scene went with its look when the session's world changed.
            if (_world.IsSea || _session is null)
            {
                _features.Fireworks.RemoveButton();
                UpdateWorldHints();
            }

            return;
        }

        _features.Frost.Update();
        UpdateWorldSettings();
        DivuvoFeatureFrame frame = FeatureFrame();
        _features.Ocean.Update(frame);
        _features.Reef.Present(frame);
        _features.Tide.Update();
        if (_features.Volcano.Record is not null)
        {
            // The deck's embers and the douse run between the volcano's launches and its landings.
            _features.Volcano.Update(frame);
            _features.DeckEmbers.Update();
            _features.Douse.Update();
            _features.Volcano.Land();
        }
        _features.Moon.Update();
        _features.Drain.Update(frame);
        LogWorldViewOnce();
        UpdateWorldPolarFrame();
        _features.SeabedLook.Present(frame);
        PresentWorldFeatures();
        _features.Props.Present(frame);
    }

    /// <summary>After the world frame: the heat look's keep zones follow the ship when the look is on.</summary>
    internal void UpdateHeatKeepFrame()
    {
        if (QaHeatLook != 0)
        {
            UpdateHeatKeepZones();
        }
    }

    private void UpdateWorldPolarFrame()
    {
        Divuvo.World.DivuvoWorldSmokeSteam.Apply(_worldPresentation?.GpuSmoke?.Material, _world, on: true);
        DivuvoFeatureFrame frame = FeatureFrame();
        _features.Floes.Update(frame);
        _features.Fireworks.Update(frame);
        _features.WorldButton.Update();
        _features.Icicles.Update(frame);
        UpdateWorldHints();
        _features.PolarSky.Present(frame);
    }

    /// <summary>Once a session, at the first world frame from <see cref="WorldViewLogTick"/>: how the world sits in the view.</summary>
    private void LogWorldViewOnce()
    {
        if (_session is not { } session || LibraryView is not { } native || _worldViewLoggedSession == session.SessionId
            || native.SnapshotInfo.Stamp.CompletedTick < WorldViewLogTick)
        {
            return;
        }

        _worldViewLoggedSession = session.SessionId;
        Vector4 view = SkyView();
        float middle = view.X + view.Z / 2f;
        float surface = TryGetToolSeaY(middle, out float sea) ? sea : 0f;
        float floor = WorldFloorYAt(native, middle);
        float things = WorldProps?.TallestFloorThing ?? 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_VIEW world={0} ship_length={1:0.#} scale={2:0.###} aspect={3:0.###} view_width={4:0.#} view_height={5:0.#} frame_bottom={6:0.##} surface={7:0.##} floor={8:0.##} floor_things={9:0.##} floor_below_frame={10:0.##}",
            _world.Id, WorldShipLength(), _worldScale, view.W > 0f ? view.Z / view.W : 0f, view.Z, view.W, view.Y, surface, floor, things,
            WorldFloorBelowFrame(view.Y, floor, things)));
    }

    /// <summary>Session whose first iceberg strike was reported.</summary>
    private ulong _analyticsIcebergHitSession;
    private Action<float>? _icebergHitAnalytics;

    /// <summary>The seabed scan's report of the ship striking the world's iceberg: sent once a session, with the
    /// strike's speed (m/s) and the frost in force (1 without one).</summary>
    internal void AnalyticsIcebergHit(float speed)
    {
        if (_session is not { } session || _analyticsIcebergHitSession == session.SessionId)
        {
            return;
        }

        _analyticsIcebergHitSession = session.SessionId;
        double frost = _features.Frost.SettingValue;
        try
        {
            Divuvo.Meta.Analytics.DivuvoAnalytics.Begin("iceberg_hit").Set("value", speed).Set("frost", double.IsNaN(frost) ? 1.0 : frost).Send();
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Warning("DIVUVO_MVP_WORLD_ANALYTICS_FAILED event=iceberg_hit " + exception.Message);
        }
    }

    /// <summary>How far the frame's bottom lies above the floor's top (floor plus its tallest thing); negative when the floor shows.</summary>
    public static float WorldFloorBelowFrame(float frameBottom, float floorY, float tallestFloorThing) => frameBottom - (floorY + tallestFloorThing);

    private void PresentWorldFeatures()
    {
        if (_worldPresentation?.WorldFeatures is not { } features)
        {
            return;
        }
        features.Present(SkyView(), WorldVolcanoSeconds, WorldSeaHeightAt, _worldPresentation.Daylight, WorldPictureNightTint,
            _worldPresentation.LampSpot);
        WorldFeatureFrames++;
    }
}
