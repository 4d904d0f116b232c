using System.Numerics;

namespace Divuvo.Tutorial;

/// <summary>
/// The lane of each line-shaped area on the displayed ship. Where the masts or the waterline were not found the lane
/// falls back on the reference drawing of the galleon laid over the ship's bounds: its length spans columns 1.04 to
/// 130.96 of the 132 by 67 grid and its height the 67 rows, counted from the top.
/// </summary>
public static class DivuvoTutorialLanes
{
    public const float FirstColumn = 1.04f, ColumnSpan = 129.92f;

    /// <summary>The height of the galleon the lesson's metres were measured on: its rig 21 m above the sea is 22 of
    /// the drawing's 67 rows.</summary>
    public const float ReferenceHeightMetres = 64f;

    /// <summary>The metre scale of a ship of these bounds, kept between a quarter and twice the reference.</summary>
    public static float MetreScale(Vector2 shipMin, Vector2 shipMax)
    {
        float h = shipMax.Y - shipMin.Y;
        return float.IsFinite(h) && h > 0.01f ? Math.Clamp(h / ReferenceHeightMetres, 0.25f, 2f) : 1f;
    }

    public static float ColumnX(Vector2 shipMin, Vector2 shipMax, float column) =>
        shipMin.X + (shipMax.X - shipMin.X) * (column - FirstColumn) / ColumnSpan;

    /// <summary>The sea height at x, or the reference waterline (58 rows down) when the sampler has no answer.</summary>
    public static float SampleSurface(Func<float, float>? surfaceSampler, float x, Vector2 shipMin, Vector2 shipMax)
    {
        if (surfaceSampler is not null)
        {
            float y = surfaceSampler(x);
            if (float.IsFinite(y))
            {
                return y;
            }
        }

        return shipMax.Y - 58f / 67f * (shipMax.Y - shipMin.Y);
    }

    public static bool TryResolve(DivuvoTutorialArea kind, Vector2 shipMin, Vector2 shipMax, Func<float, float>? surfaceSampler, float foremastX,
        float mainmastX, out DivuvoTutorialLane lane) =>
        TryResolve(kind, shipMin, shipMax, surfaceSampler, foremastX, mainmastX, float.NaN, out lane);

    public static bool TryResolve(DivuvoTutorialArea kind, Vector2 shipMin, Vector2 shipMax, Func<float, float>? surfaceSampler, float foremastX,
        float mainmastX, float waterlineFrontX, out DivuvoTutorialLane lane) =>
        TryResolve(kind, shipMin, shipMax, surfaceSampler, foremastX, mainmastX, waterlineFrontX, 1f, out lane);

    /// <summary>The lane with its metres scaled to the ship: the lesson's distances are those of a galleon
    /// <see cref="ReferenceHeightMetres"/> high, and a smaller galleon takes them in proportion.</summary>
    public static bool TryResolve(DivuvoTutorialArea kind, Vector2 shipMin, Vector2 shipMax, Func<float, float>? surfaceSampler, float foremastX,
        float mainmastX, float waterlineFrontX, float metreScale, out DivuvoTutorialLane lane)
    {
        float k = float.IsFinite(metreScale) && metreScale > 0f ? metreScale : 1f;
        lane = default;
        float length = shipMax.X - shipMin.X, height = shipMax.Y - shipMin.Y;
        if (!(length > 0.01f) || !(height > 0.01f))
        {
            return false;
        }

        Vector2 start, end;
        switch (kind)
        {
            case DivuvoTutorialArea.MainmastRig:
                if (IsFinite(mainmastX))
                {
                    float y = Surface(mainmastX) + 21f * k;
                    start = new Vector2(mainmastX - 11.5f * k, y);
                    end = new Vector2(mainmastX + 11.5f * k, y);
                }
                else
                {
                    DivuvoTutorialShipArea rig = DivuvoTutorialAreas.MainmastRig;
                    float xm = shipMin.X + length * 56.46f / ColumnSpan;
                    float y = shipMax.Y - 36f / 67f * height;
                    start = new Vector2(MathF.Max(shipMin.X + length * rig.MinLengthFraction, xm - 11.5f * k), y);
                    end = new Vector2(MathF.Min(shipMin.X + length * rig.MaxLengthFraction, xm + 11.5f * k), y);
                }

                break;
            case DivuvoTutorialArea.WaterBesideHull:
            {
                float xs = IsFinite(waterlineFrontX) ? waterlineFrontX + 26f * k : shipMin.X + 1.08f * length;
                float xe = IsFinite(waterlineFrontX) ? waterlineFrontX + 6f * k : shipMin.X + 0.9f * length;
                start = new Vector2(xs, Surface(xs) - 0.3f);
                end = new Vector2(xe, Surface(xe) - 0.3f);
                break;
            }

            case DivuvoTutorialArea.BowLine:
            {
                float xb = IsFinite(foremastX) ? foremastX + 9.5f * k : shipMin.X + length * 96.46f / ColumnSpan;
                float s = Surface(xb);
                start = new Vector2(xb, s + 42f * k);
                end = new Vector2(xb, s - 9f * k);
                break;
            }

            default:
                return false;
        }

        lane = new DivuvoTutorialLane(kind, start, end);
        return lane.IsValid;

        float Surface(float x) => SampleSurface(surfaceSampler, x, shipMin, shipMax);
    }

    /// <summary>The nearest lane point; on the water lane it rides 0.3 m under the sea surface.</summary>
    public static Vector2 Snap(in DivuvoTutorialLane lane, Vector2 world, Func<float, float>? surfaceSampler, Vector2 shipMin, Vector2 shipMax)
    {
        Vector2 p = lane.Project(world, out _, out _);
        if (lane.Area == DivuvoTutorialArea.WaterBesideHull && surfaceSampler is not null)
        {
            p.Y = SampleSurface(surfaceSampler, p.X, shipMin, shipMax) - 0.3f;
        }

        return p;
    }

    public static bool IsFinite(float value) => float.IsFinite(value);
}
