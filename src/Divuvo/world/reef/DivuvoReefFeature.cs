using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The reef on the session: the keel measured once the ship floats (the water made deeper when the reef's table did
/// not know it), and the pictures laid every frame from the placement the reef was built for: coral clumps along the
/// reef floor ahead of, under and behind the ship (kept clear of its keel), and surf foam where the coral heads break
/// the surface.
/// </summary>
internal sealed class DivuvoReefFeature : IDivuvoFeature
{
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame) => Present(frame);

    void IDivuvoFeature.Clear() => RemovePictures();

    void IDisposable.Dispose() => RemovePictures();

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly DivuvoTideFeature _tide;
    private readonly System.Text.StringBuilder _heads = new();
    private readonly List<float> _foamPlaces = new(16);
    private readonly List<Vector2> _routeHeads = new(8);
    private readonly List<Vector2> _coralSpans = new(16);
    private ulong _session;
    private ulong _hitsSession;
    private int _hits;
    private float _depthOffset;
    private float _keelAtFirstFrame = float.NaN;
    private readonly Func<DivuvoWorldReef, DivuvoWorldReefPictures?> _makePictures;
    private DivuvoWorldReefPictures? _pictures;
    private DivuvoWorldReef? _picturesReef;
    private DivuvoWorldReef? _picturesFailed;

    /// <summary>Most clumps one stretch of reef lays.</summary>
    public const int MostClumpsInASpan = 512;

    public DivuvoReefFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, DivuvoTideFeature tide,
        Func<DivuvoWorldReef, DivuvoWorldReefPictures?> makePictures)
    {
        _makePictures = makePictures;
        _host = host;
        _status = status;
        _road = road;
        _tide = tide;
    }

    /// <summary>How much deeper than laid the reef's water stands now: the margin a guessed keel needed once the ship
    /// floated (only in the session it was measured in), plus the high tide's rise.</summary>
    public float DepthOffset => _host.World is { IsSea: false, Reef: not null }
        ? (_status.SessionId() is { } s && _session == s ? _depthOffset : 0f) + _tide.HighNow
        : 0f;

    /// <summary>The keel the ship showed once it floated, on a reef (NaN before or elsewhere).</summary>
    public float KeelAtFirstFrame => _host.World.Reef is not null ? _keelAtFirstFrame : float.NaN;

    /// <summary>The keel last measured, whatever the world now is (NaN before any).</summary>
    internal float MeasuredKeel => _keelAtFirstFrame;

    // The frame's working lists, as made: for the starting-value tests.
    internal IReadOnlyList<float> FoamPlaces => _foamPlaces;

    internal IReadOnlyList<Vector2> RouteHeads => _routeHeads;

    internal IReadOnlyList<Vector2> CoralSpans => _coralSpans;

    /// <summary>Hits of the ship on the floor of this session's reef.</summary>
    public int Hits => _status.SessionId() is { } s && _hitsSession == s ? _hits : 0;

    /// <summary>A ship struck the floor outside the open sea: in a reef world the hit is counted, and the first of a
    /// session is logged with the ship's speed and how the tide stands.</summary>
    public void NoteImpact(float x, float y, float speed, ulong tick)
    {
        if (_host.World is not { IsSea: false, Reef: not null } world || _status.SessionId() is not { } session)
        {
            return;
        }

        if (_hitsSession != session)
        {
            _hitsSession = session;
            _hits = 0;
        }

        if (_hits == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_REEF_HIT world={0} x={1:0.0} y={2:0.0} speed={3:0.00} tide={4} tick={5}",
                world.Id, x, y, speed, _tide.Current ? _tide.Tide.Now : DivuvoWorldTide.State.In, tick));
        }

        _hits++;
    }

    /// <summary>
    /// Once the ship floats in a new reef session: how deep its keel really goes. A keel the reef's table did not know
    /// was guessed from the ship's height when the reef was laid; when the ship floats deeper than that, the water is
    /// made deeper by the difference and a margin, and the log says what to add to the table. The snapshot is read
    /// afresh for it.
    /// </summary>
    public void MeasureKeel(ulong sessionId, Func<IDivuvoSnapshotView?> readSnapshot)
    {
        if (_host.World is not { IsSea: false, Reef: { } reef } world)
        {
            return;
        }
        _session = sessionId;
        _depthOffset = 0f;
        DivuvoShipCatalogEntry? ship = _host.SelectedShipOrNull;
        DivuvoWorldReefPlacement at = _host.ReefPlacement;
        bool fromTable = _host.ReefKeelFromTable;
        float keel = float.NaN;
        if (readSnapshot() is { } snapshot && DivuvoWorldSnapshotQueries.TryGetActiveShip(snapshot, _road.TargetShipId, out ShipInstanceInfo info))
        {
            keel = -info.BoundsMinY;
        }
        _keelAtFirstFrame = keel;
        string shipId = string.IsNullOrEmpty(ship?.Id) ? "none" : ship.Id;
        if (!fromTable && at.IsValid && float.IsFinite(keel))
        {
            _depthOffset = reef.UnknownKeelMargin + MathF.Max(keel, at.Keel) - at.Keel;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_REEF_KEEL_GUESSED world={0} ship={1} first_frame={2:0.##} add_to=reef_keel_table",
                world.Id, shipId, keel));
        }
        float offset = _depthOffset;
        _heads.Clear();
        for (int k = 0; at.IsValid && k < reef.Heads.Length; k++)
        {
            DivuvoWorldReefProfile.Head(reef, at, k, out float x, out float top, out _);
            _heads.Append(k == 0 ? "" : ",").Append(x.ToString("0.#", CultureInfo.InvariantCulture)).Append(':')
                .Append((top - offset).ToString("0.##", CultureInfo.InvariantCulture));
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_REEF world={0} ship={1} keel={2:0.##} source={3} keel_first_frame={4:0.##} offset={5:0.##} stern={6:0.#} bow={7:0.#} knoll={8:0.##} flat={9:0.##} lagoon={10:0.##} crest={11:0.##} heads={12}",
            world.Id, shipId, at.Keel, fromTable ? "table" : "guess", keel, offset, at.Stern, at.Bow,
            DivuvoWorldReefProfile.KnollTop(reef, at) + offset, DivuvoWorldReefProfile.Flat(reef, at) + offset,
            DivuvoWorldReefProfile.Lagoon(reef, at) + offset, DivuvoWorldReefProfile.Crest(reef, at) + offset, _heads));
    }

    /// <summary>Lays the reef's pictures for this frame, in a reef world with a session.</summary>
    public void Present(in DivuvoFeatureFrame frame)
    {
        if (_host.World is not { IsSea: false, Reef: { } reef } || _status.SessionId() is null)
        {
            RemovePictures();
            return;
        }
        if (_host.Presentation is not { } presentation || frame.Snapshot is not { } snapshot)
        {
            return;
        }
        DivuvoShipCatalogEntry ship = _host.SelectedShip();
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        if (!at.IsValid || EnsurePictures(reef) is not { } pictures)
        {
            return;
        }
        pictures.SetHidden(_host.PicturesHidden);
        if (_host.PicturesHidden)
        {
            return;
        }
        Vector4 view = _road.CameraViewRect();
        float origin = (float)snapshot.WorldOriginX;
        float unit = DivuvoWorldReefProfile.Unit(reef, at);
        pictures.Begin();
        if (pictures.HasClumps)
        {
            // The reef top round the ship first, then every stretch of the route where coral grows; each stretch
            // numbers its clumps on from the last, so no two stretches repeat the same clumps.
            int numbered = AddClumps(reef, at, unit, at.Stern - unit * reef.BackTop, at.Bow + unit * reef.OuterTop, 0, true, origin, view, pictures, snapshot);
            DivuvoWorldReefProfile.RouteCoral(reef, at, _coralSpans);
            foreach (Vector2 span in _coralSpans)
            {
                numbered += AddClumps(reef, at, unit, span.X, span.Y, numbered, false, origin, view, pictures, snapshot);
            }
        }
        if (pictures.HasFoam)
        {
            PresentFoam(reef, at, unit, origin, view, pictures, snapshot);
        }
        pictures.End(view, presentation.ShipMaterial, presentation.LampSpot);
    }

    /// <summary>The reef's pictures, made on first need for a reef with a clump or foam picture; null without a window
    /// or once making them failed for this reef.</summary>
    private DivuvoWorldReefPictures? EnsurePictures(DivuvoWorldReef reef)
    {
        if (!ReferenceEquals(_picturesReef, reef))
        {
            RemovePictures();
        }
        if (_pictures is not null || ReferenceEquals(_picturesFailed, reef)
            || (string.IsNullOrEmpty(reef.ClumpsResource) && string.IsNullOrEmpty(reef.FoamResource)))
        {
            return _pictures;
        }
        try
        {
            _pictures = _makePictures(reef);
            _picturesReef = reef;
        }
        catch (InvalidOperationException exception)
        {
            _picturesFailed = reef;
            Log.Warning("DIVUVO_MVP_WORLD_REEF_PICTURES_UNAVAILABLE reason=" + exception.Message);
        }
        return _pictures;
    }

    /// <summary>The reef's pictures go with the reef look.</summary>
    internal void RemovePictures()
    {
        _pictures?.Dispose();
        _pictures = null;
        _picturesReef = null;
        _picturesFailed = null;
    }

    /// <summary>The pictures made for this reef (null before the first frame that needs them).</summary>
    internal DivuvoWorldReefPictures? Pictures => _pictures;

    /// <summary>How many clumps a span from <paramref name="first"/> to <paramref name="last"/> holds, at most 512.</summary>
    internal static int ClumpCount(DivuvoWorldReef reef, float unit, float first, float last)
    {
        float spacing = MathF.Max(1f, unit * reef.ClumpSpacing);
        float n = MathF.Ceiling((last - first) / spacing);
        return n < 1f || !float.IsFinite(n) ? 0 : (int)MathF.Min(n, MostClumpsInASpan);
    }

    /// <summary>Clump <paramref name="i"/> of the span whose clumps are numbered from <paramref name="index"/>: its
    /// centre, width, strip cell and whether it is mirrored, all from the clump's own hash.</summary>
    internal static void Clump(DivuvoWorldReef reef, float unit, float first, int index, int i, out float x, out float width, out int cell, out bool mirrored)
    {
        float spacing = MathF.Max(1f, unit * reef.ClumpSpacing);
        uint h = unchecked((uint)(index + 1) * 0x9E3779B1u + (uint)i * 0x9E3779B1u);
        width = (reef.ClumpWidthMin + ((h >> 16) & 255) / 255f * (reef.ClumpWidthMax - reef.ClumpWidthMin)) * unit;
        x = first + spacing * (i + 0.5f + (((h >> 8) & 255) / 255f - 0.5f) * 0.8f);
        uint c = h / 16;
        cell = (int)(reef.ClumpCells > 0 ? c % (uint)reef.ClumpCells : c);
        mirrored = (h & 1) != 0;
    }

    // The clumps of one stretch of reef that the view shows, each no higher than the water above the floor allows;
    // along the ship's route, and on the reef top under the ship itself, no higher than the keel, so the ship passes
    // over them. Returns how many clumps the stretch numbers.
    private int AddClumps(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, float unit, float first, float last, int index, bool start, float origin,
        Vector4 view, DivuvoWorldReefPictures pictures, IDivuvoSnapshotView snapshot)
    {
        int n = ClumpCount(reef, unit, first, last);
        float keel = at.Keel + DepthOffset;
        for (int i = 0; i < n; i++)
        {
            Clump(reef, unit, first, index, i, out float x, out float width, out int cell, out bool mirrored);
            float local = x - origin;
            if (local + width < view.X || local - width > view.X + view.Z)
            {
                continue;
            }
            float floor = DivuvoWorldSnapshotQueries.FloorYAt(snapshot, local);
            if (float.IsNaN(floor))
            {
                continue;
            }
            float limit = ClumpHeightLimit(start, x, floor, keel, at, unit);
            float height = MathF.Min(width * reef.ClumpAspect, limit);
            if (height > 0.6f)
            {
                pictures.AddClump(local, floor, height / MathF.Max(0.1f, reef.ClumpAspect), height, cell, mirrored);
            }
        }
        return n;
    }

    /// <summary>How high a clump at <paramref name="x"/> over <paramref name="floor"/> may grow: half a metre under
    /// the keel along the route and under the ship on the reef top (<paramref name="start"/>), else a metre under the
    /// surface.</summary>
    internal static float ClumpHeightLimit(bool start, float x, float floor, float keel, in DivuvoWorldReefPlacement at, float unit) =>
        !start || (x >= at.Stern - 0.05f * unit && x <= at.Bow + 0.02f * unit) ? -floor - keel - 0.5f : -1f - floor;

    private void PresentFoam(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, float unit, float origin, Vector4 view, DivuvoWorldReefPictures pictures,
        IDivuvoSnapshotView snapshot)
    {
        _foamPlaces.Clear();
        DivuvoWorldReefProfile.RouteHeads(reef, at, _routeHeads);
        float phase = _status.Now() / 64f * MathF.Tau / 2.7f;
        int heads = reef.Heads.Length + _routeHeads.Count;
        for (int k = 0; k < heads; k++)
        {
            float x, half;
            if (k < reef.Heads.Length)
            {
                DivuvoWorldReefProfile.Head(reef, at, k, out x, out _, out half);
            }
            else
            {
                Vector2 head = _routeHeads[k - reef.Heads.Length];
                (x, half) = (head.X, head.Y);
            }
            float t = Math.Clamp(reef.FoamWidth * half, reef.FoamMin, reef.FoamMax);
            float local = x - origin, r = 0.35f * unit;
            if (local + r < view.X - t || local - r > view.X + view.Z + t)
            {
                continue;
            }
            for (int side = -1; side <= 1; side += 2)
            {
                for (float c = 0f; c <= r; c += 1.5f)
                {
                    float v = local + side * c;
                    float surface = _road.SeaY(v, out float sea) ? sea : 0f;
                    float floor = DivuvoWorldSnapshotQueries.FloorYAt(snapshot, v);
                    if (floor >= surface)
                    {
                        continue;
                    }
                    if (c > 0f && !FoamNear(v))
                    {
                        _foamPlaces.Add(v);
                        pictures.AddFoam(v - side * 0.25f * t, surface, t * (1f + 0.1f * MathF.Sin(phase + 0.37f * v)), 0.95f);
                    }
                    break;
                }
            }
        }
    }

    private bool FoamNear(float v)
    {
        foreach (float place in _foamPlaces)
        {
            if (MathF.Abs(place - v) <= 3f)
            {
                return true;
            }
        }
        return false;
    }
}
