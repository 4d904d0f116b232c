using System.Numerics;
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
    /// <summary>How much deeper than laid the reef's water stands now: the high tide's rise.</summary>
    internal float WorldReefDepthOffset => _world is { IsSea: false, Reef: not null } ? WorldTideHighNow : 0f;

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
        float first = at.Stern - unit * reef.BackTop, last = at.Bow + unit * reef.OuterTop;
        int n = DivuvoReefPictures.ClumpCount(reef, unit, first, last);
        float keel = at.Keel + WorldReefDepthOffset;
        for (int i = 0; i < n; i++)
        {
            DivuvoReefPictures.Clump(reef, unit, first, 0, i, out float x, out float width, out int cell, out bool mirrored);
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
        PresentWorldReefFoam(reef, at, unit, origin, view, pictures, native);
        pictures.End(_worldPresentation.Daylight, new Vector4(0.22f, 0.26f, 0.38f, 1f));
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
    internal static float WorldFloorYAt(NativeSession native, float x)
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
