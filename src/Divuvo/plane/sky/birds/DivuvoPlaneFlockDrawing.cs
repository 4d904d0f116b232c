using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The flocks on screen: with the look's atlas, the marks, birds, feathers and puffs as sprites in a near layer over
/// the airframe and the far birds in a layer behind the clouds; without it, the birds alone with the older picture;
/// without that too, the birds as dots and lines. It also keeps the flocks' cost in milliseconds per frame.
/// </summary>
internal sealed class DivuvoPlaneFlockDrawing : IDisposable
{
    /// <summary>How the flocks were drawn last.</summary>
    public enum Way
    {
        None,
        Atlas,
        Older,
        Dots,
    }

    public const int NearOrder = 46, FarOrder = 44;

    private const int NearQuads = DivuvoPlaneFlockRules.BirdPool + DivuvoPlaneFlocks.FeatherPool + DivuvoPlaneFlockBirds.MarksMost;

    private readonly DivuvoPlaneLooks _looks;
    private DivuvoPlaneQuadView? _near, _far, _older, _dots;
    private Texture2D? _nearPicture;
    private bool _nearFailed, _farFailed, _olderFailed, _dotsFailed;
    private long _costFrame = -1;
    private int _drawnLook = -1;

    public DivuvoPlaneFlockDrawing(DivuvoPlaneLooks looks, DivuvoPlaneFlockLook look)
    {
        _looks = looks;
        Look = look;
    }

    public DivuvoPlaneFlockLook Look { get; }

    public Way Drawn { get; private set; }

    /// <summary>Quads every layer drew last frame.</summary>
    public int Quads => (_near?.QuadCount ?? 0) + (_far?.QuadCount ?? 0) + (_older?.QuadCount ?? 0) + (_dots?.QuadCount ?? 0);

    public int FarQuads => _far?.QuadCount ?? 0;

    /// <summary>The flocks' time in this frame and the most in any frame, ms.</summary>
    public double CostNowMs { get; private set; }

    public double CostMaxMs { get; private set; }

    public void CostReset() => CostMaxMs = 0;

    /// <summary>Adds the time since <paramref name="stamp"/> to frame <paramref name="frame"/>'s cost.</summary>
    public void CostAdd(long frame, long stamp)
    {
        if (_costFrame != frame)
        {
            _costFrame = frame;
            CostNowMs = 0;
        }

        CostNowMs += (Stopwatch.GetTimestamp() - stamp) * 1000.0 / Stopwatch.Frequency;
        CostMaxMs = Math.Max(CostMaxMs, CostNowMs);
    }

    /// <summary>One frame of the flocks' pictures, lit like the airframe.</summary>
    public void Draw(DivuvoPlaneFlockBirds flocks, DivuvoPlaneFlockSky sky, float share)
    {
        Way way = Way.None;
        if (_looks.Resources is null)
        {
            Drawn = way;
            return;
        }

        if (Look.Atlas() is { } atlas && NearLayer(atlas) is { } near)
        {
            way = Way.Atlas;
            _far ??= _farFailed ? null : _looks.MakeSpriteLayer("Plane Birds Far", DivuvoPlaneFlockRules.BirdPool, FarOrder, atlas, ref _farFailed,
                "DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT ");
            DivuvoPlaneQuadView? far = _far;
            near.Begin();
            far?.Begin();
            flocks.FillMarks(near.Quads);
            flocks.FillAtlas(near.Quads, far?.Quads);
            FillWedge(sky, near.Quads, far?.Quads, share);
            DivuvoPlaneFlockSprites.Feathers(near.Quads, sky.Feathers, share);
            near.End(_looks.LightSource);
            far?.End(_looks.LightSource);
            Hide(_older);
            Hide(_dots);
        }
        else if (Look.Older() is { } older
            && (_older ??= _olderFailed ? null : _looks.MakeSpriteLayer("Plane Birds Older", DivuvoPlaneFlockSprites.OlderQuads * DivuvoPlaneFlockRules.BirdPool,
                NearOrder, older, ref _olderFailed, "DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT ")) is { } olderLayer)
        {
            way = Way.Older;
            olderLayer.Begin();
            flocks.FillOlder(olderLayer.Quads);
            for (int i = 0; i < sky.Birds.Length; i++)
            {
                ref readonly DivuvoPlaneFlockSky.Bird b = ref sky.Birds[i];
                DivuvoPlaneFlockSprites.Older(olderLayer.Quads, b.Position, b.Velocity, b.Phase, b.Scared, share * b.Size * 3.2f);
            }

            olderLayer.End(_looks.LightSource);
            Hide(_near);
            Hide(_far);
            Hide(_dots);
        }
        else if ((_dots ??= _dotsFailed ? null : _looks.MakeOverlay("Plane Birds Dots", DivuvoPlaneFlockSprites.DotQuads * DivuvoPlaneFlockRules.BirdPool, NearOrder,
            ref _dotsFailed, "DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT ")) is { } dots)
        {
            way = Way.Dots;
            dots.Begin();
            flocks.FillDots(dots.Quads);
            for (int i = 0; i < sky.Birds.Length; i++)
            {
                ref readonly DivuvoPlaneFlockSky.Bird b = ref sky.Birds[i];
                DivuvoPlaneFlockSprites.Dots(dots.Quads, b.Position, share * b.Size, b.Phase, b.Scared);
            }

            dots.End(_looks.LightSource);
            Hide(_near);
            Hide(_far);
            Hide(_older);
        }

        if ((way != Drawn || Look.Look != _drawnLook) && way != Way.None)
        {
            _drawnLook = Look.Look;
            Log.Info("DIVUVO_MVP_PLANE_FLOCK_DRAWN look=" + _drawnLook.ToString(CultureInfo.InvariantCulture) + " with=" + way.ToString().ToLowerInvariant());
        }

        Drawn = way;
    }

    /// <summary>The wedge's gulls: the beat's frame from their phase in radians, never mirrored.</summary>
    public static void FillWedge(DivuvoPlaneFlockSky sky, PlaneQuadList near, PlaneQuadList? far, float share)
    {
        ReadOnlySpan<DivuvoPlaneFlockSky.Bird> birds = sky.Birds;
        for (int i = 0; i < birds.Length; i++)
        {
            ref readonly DivuvoPlaneFlockSky.Bird b = ref birds[i];
            float turns = b.Phase / 6.283f;
            int frame = (int)(8f * Math.Clamp(turns - MathF.Floor(turns), 0f, 1f)) % 8;
            DivuvoPlaneFlockSprites.Sprite(b.Far && far is not null ? far : near, b.Position, share * b.Size * DivuvoPlaneFlockBirds.CellMetres[0],
                DivuvoPlaneFlockSprites.Climb(b.Velocity, false), DivuvoPlaneFlockLook.CellUv(frame, false),
                b.Far ? new Color32(255, 255, 255, 175) : new Color32(255, 255, 255, 255));
        }
    }

    /// <summary>The near layer over the look's atlas, made again when the atlas changed with the look.</summary>
    private DivuvoPlaneQuadView? NearLayer(Texture2D atlas)
    {
        if (!ReferenceEquals(atlas, _nearPicture))
        {
            _near?.Dispose();
            _far?.Dispose();
            _near = _far = null;
            _nearFailed = _farFailed = false;
            _nearPicture = atlas;
        }

        _near ??= _nearFailed ? null : _looks.MakeSpriteLayer("Plane Birds", NearQuads, NearOrder, atlas, ref _nearFailed, "DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT ");
        return _near;
    }

    public void Hide()
    {
        Hide(_near);
        Hide(_far);
        Hide(_older);
        Hide(_dots);
    }

    private static void Hide(DivuvoPlaneQuadView? view) => view?.Hide();

    /// <summary>Frees the birds' four layers.</summary>
    public void Dispose()
    {
        _near?.Dispose();
        _far?.Dispose();
        _older?.Dispose();
        _dots?.Dispose();
        _near = _far = _older = _dots = null;
    }
}
