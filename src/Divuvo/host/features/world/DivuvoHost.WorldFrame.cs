using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Raylib_cs;

namespace Divuvo.Host;

// The per-frame world, after the snapshot was read: the world's own features run from the feature list's live-world
// phase; what the host does between them (settings, the view log, hints, pictures) sits in the list as the host's work.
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

    /// <summary>The world's own frame: the <see cref="DivuvoFeaturePhase.WorldLive"/> phase of the feature list (frost and
    /// the world's settings, the sea, the reef, the tide, the volcano with the deck's embers and the douse, the moon,
    /// the drain, the view log, the polar frame, the looks and the pictures, in the list's order). Nothing runs for
    /// the sea, without a session or while the host is not running. A game without a window has no camera, yet its
    /// world still freezes, drains and sends its settings: the pictures that need the camera look for it
    /// themselves.</summary>
    internal void UpdateWorldFrame()
    {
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

        _features.Frame.Run(DivuvoFeaturePhase.WorldLive);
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
