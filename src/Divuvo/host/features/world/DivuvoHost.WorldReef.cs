using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The reef's pictures on the session: coral clumps along the reef floor ahead of, under and behind the ship (kept
// clear of its keel), and surf foam where the coral heads break the surface, laid every frame from the placement the
// reef was built for.
public sealed partial class DivuvoHost
{
    private ulong _worldReefSession;
    private float _worldReefDepthOffset;
    private readonly System.Text.StringBuilder _worldReefHeads = new();

    /// <summary>How much deeper than laid the reef's water stands now: the margin a guessed keel needed once the ship
    /// floated (only in the session it was measured in), plus the high tide's rise.</summary>
    internal float WorldReefDepthOffset => _world is { IsSea: false, Reef: not null }
        ? (_session is { } s && _worldReefSession == s.SessionId ? _worldReefDepthOffset : 0f) + WorldTideHighNow
        : 0f;

    /// <summary>The keel the ship showed once it floated, on a reef (NaN before or elsewhere).</summary>
    internal float WorldReefKeelAtFirstFrame => _world.Reef is not null ? _worldReefKeelAtFirstFrame : float.NaN;

    /// <summary>
    /// Once the ship floats in a new reef session: how deep its keel really goes. A keel the reef's table did not know
    /// was guessed from the ship's height when the reef was laid; when the ship floats deeper than that, the water is
    /// made deeper by the difference and a margin, and the log says what to add to the table.
    /// </summary>
    private void MeasureWorldReefKeel(IDivuvoHostSession session)
    {
        if (_world is not { IsSea: false, Reef: { } reef } world)
        {
            return;
        }
        _worldReefSession = session.SessionId;
        _worldReefDepthOffset = 0f;
        DivuvoShipCatalogEntry? ship = SelectedShipEntryOrNull;
        DivuvoWorldReefPlacement at = _worldReef;
        bool fromTable = _worldReefKeelFromTable;
        float keel = float.NaN;
        if (_ports.Library is { } native)
        {
            session.ReadCoherentSnapshot();
            if (TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo info))
            {
                keel = -info.BoundsMinY;
            }
        }
        _worldReefKeelAtFirstFrame = keel;
        string shipId = string.IsNullOrEmpty(ship?.Id) ? "none" : ship.Id;
        if (!fromTable && at.IsValid && float.IsFinite(keel))
        {
            _worldReefDepthOffset = reef.UnknownKeelMargin + MathF.Max(keel, at.Keel) - at.Keel;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_REEF_KEEL_GUESSED world={0} ship={1} first_frame={2:0.##} add_to=reef_keel_table",
                world.Id, shipId, keel));
        }
        float offset = _worldReefDepthOffset;
        _worldReefHeads.Clear();
        for (int k = 0; at.IsValid && k < reef.Heads.Length; k++)
        {
            DivuvoWorldReefProfile.Head(reef, at, k, out float x, out float top, out _);
            _worldReefHeads.Append(k == 0 ? "" : ",").Append(x.ToString("0.#", CultureInfo.InvariantCulture)).Append(':')
                .Append((top - offset).ToString("0.##", CultureInfo.InvariantCulture));
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_REEF world={0} ship={1} keel={2:0.##} source={3} keel_first_frame={4:0.##} offset={5:0.##} stern={6:0.#} bow={7:0.#} knoll={8:0.##} flat={9:0.##} lagoon={10:0.##} crest={11:0.##} heads={12}",
            world.Id, shipId, at.Keel, fromTable ? "table" : "guess", keel, offset, at.Stern, at.Bow,
            DivuvoWorldReefProfile.KnollTop(reef, at) + offset, DivuvoWorldReefProfile.Flat(reef, at) + offset,
            DivuvoWorldReefProfile.Lagoon(reef, at) + offset, DivuvoWorldReefProfile.Crest(reef, at) + offset, _worldReefHeads));
    }

    internal void PresentWorldReefPictures()
    {
        if (_world is not { IsSea: false, Reef: { } reef } || _worldPresentation?.WorldFeatures?.Reef is not { } pictures
            || _ports.Library is not { } native || _session is null)
        {
            return;
        }
        DivuvoShipCatalogEntry ship = SelectedShipEntry;
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        if (!at.IsValid)
        {
            pictures.Hide();
            return;
        }
        Vector4 view = SkyView();
        float origin = (float)native.WorldOriginX;
        float unit = DivuvoWorldReefProfile.Unit(reef, at);
        pictures.Begin();
        // The reef top round the ship first, then every stretch of the route where coral grows; each stretch numbers
        // its clumps on from the last, so no two stretches repeat the same clumps.
        int numbered = AddWorldReefClumps(reef, at, unit, at.Stern - unit * reef.BackTop, at.Bow + unit * reef.OuterTop, 0, origin, view, pictures, native);
        DivuvoWorldReefProfile.RouteCoral(reef, at, _worldReefCoralSpans);
        foreach (Vector2 span in _worldReefCoralSpans)
        {
            numbered += AddWorldReefClumps(reef, at, unit, span.X, span.Y, numbered, origin, view, pictures, native);
        }
        PresentWorldReefFoam(reef, at, unit, origin, view, pictures, native);
        pictures.End(_worldPresentation.Daylight, WorldPictureNightTint, _worldPresentation.LampSpot);
    }

    // The clumps of one stretch of reef that the view shows, each no higher than the water above the floor allows
    // (under the keel, no higher than the keel); returns how many clumps the stretch numbers.
    private int AddWorldReefClumps(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, float unit, float first, float last, int index, float origin,
        Vector4 view, DivuvoReefPictures pictures, NativeSession native)
    {
        int n = DivuvoReefPictures.ClumpCount(reef, unit, first, last);
        float keel = at.Keel + WorldReefDepthOffset;
        for (int i = 0; i < n; i++)
        {
            DivuvoReefPictures.Clump(reef, unit, first, index, i, out float x, out float width, out int cell, out bool mirrored);
            float local = x - origin;
            if (local + width < view.X || local - width > view.X + view.Z)
            {
                continue;
            }
            float floor = WorldFloorYAt(native, local);
            if (float.IsNaN(floor))
            {
                continue;
            }
            bool underKeel = x >= at.Stern - 0.05f * unit && x <= at.Bow + 0.02f * unit;
            float limit = underKeel ? -floor - keel - 0.5f : -1f - floor;
            float height = MathF.Min(width * reef.ClumpAspect, limit);
            if (height > 0.6f)
            {
                pictures.AddClump(local, floor, height / MathF.Max(0.1f, reef.ClumpAspect), height, cell, mirrored);
            }
        }
        return n;
    }

    private void PresentWorldReefFoam(DivuvoWorldReef reef, in DivuvoWorldReefPlacement at, float unit, float origin, Vector4 view, DivuvoReefPictures pictures, NativeSession native)
    {
        _worldReefFoamPlaces.Clear();
        DivuvoWorldReefProfile.RouteHeads(reef, at, _worldReefRouteHeads);
        float phase = WorldNow / 64f * MathF.Tau / 2.7f;
        int heads = reef.Heads.Length + _worldReefRouteHeads.Count;
        for (int k = 0; k < heads; k++)
        {
            float x, half;
            if (k < reef.Heads.Length)
            {
                DivuvoWorldReefProfile.Head(reef, at, k, out x, out _, out half);
            }
            else
            {
                Vector2 head = _worldReefRouteHeads[k - reef.Heads.Length];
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
                    float surface = TryGetToolSeaY(v, out float sea) ? sea : 0f;
                    float floor = WorldFloorYAt(native, v);
                    if (floor >= surface)
                    {
                        continue;
                    }
                    if (c > 0f && !FoamNear(v))
                    {
                        _worldReefFoamPlaces.Add(v);
                        pictures.AddFoam(v - side * 0.25f * t, surface, t * (1f + 0.1f * MathF.Sin(phase + 0.37f * v)), 0.95f);
                    }
                    break;
                }
            }
        }
    }

    private bool FoamNear(float v)
    {
        foreach (float place in _worldReefFoamPlaces)
        {
            if (MathF.Abs(place - v) <= 3f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The floor's height at a session x, NaN without a floor.</summary>
    internal static float WorldFloorYAt(IDivuvoSnapshotView native, float x)
    {
        OceanFloorSlice[] slices = native.OceanFloorSlices;
        if (slices is null || slices.Length == 0)
        {
            return float.NaN;
        }
        float span = native.BuildInfo.WorldSpanX;
        float u = (x + span / 2f) / (span / slices.Length);
        int k = Math.Clamp((int)MathF.Floor(u), 0, slices.Length - 1);
        ref readonly OceanFloorSlice s = ref slices[k];
        return s.SiltY1 + Math.Clamp(u - k, 0f, 1f) * (s.SiltY2 - s.SiltY1);
    }
}
