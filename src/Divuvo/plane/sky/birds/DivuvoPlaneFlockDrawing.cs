using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The flocks on screen: with the look's atlas, the marks, birds, feathers and puffs as sprites on the plane game's
/// helicopter view, the near ones over the airframe and the far birds behind it; without the atlas, the birds alone
/// with the older picture; without that too, the birds as dots and lines. It also keeps the flocks' cost in milliseconds per frame.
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

    public const int NearOrder = 46;

    private const int NearQuads = DivuvoPlaneFlockRules.BirdPool + DivuvoPlaneFlocks.FeatherPool + DivuvoPlaneFlockBirds.MarksMost;

    private readonly DivuvoPlaneLooks _looks;
    private readonly PlaneQuadList _nearQuads = new(NearQuads), _farQuads = new(DivuvoPlaneFlockRules.BirdPool);
    private DivuvoPlaneQuadView? _older, _dots;
    private Divuvo.Helicopter.DivuvoHelicopterView? _birdView;
    private Texture2D? _atlas;
    private bool _olderFailed, _dotsFailed;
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
    public int Quads => NearQuadsShown + FarQuads + (_older?.QuadCount ?? 0) + (_dots?.QuadCount ?? 0);

    public int FarQuads => _birdView?.BirdsFar?.Drawn ?? 0;

    private int NearQuadsShown => _birdView?.Birds?.Drawn ?? 0;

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

        _nearQuads.Begin();
        _farQuads.Begin();
        _atlas = null;
        if (Look.Atlas() is { } atlas && _looks.PassView is { } view)
        {
            // Laid out here, drawn by the helicopter view's drawing once plane mode's frame is done.
            way = Way.Atlas;
            _birdView = view;
            _atlas = atlas;
            flocks.FillMarks(_nearQuads);
            flocks.FillAtlas(_nearQuads, _farQuads);
            FillWedge(sky, _nearQuads, _farQuads, share);
            DivuvoPlaneFlockSprites.Feathers(_nearQuads, sky.Feathers, share);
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
            HideBirds();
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
            HideBirds();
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

    /// <summary>The birds, marks, wedge and feathers this frame laid out with the look's atlas, onto the view's near
    /// and far bird layers, lit like the airframe; nothing when they are drawn another way or not at all.</summary>
    public void DrawPlaneBirds(Divuvo.Helicopter.DivuvoHelicopterView view)
    {
        if (_atlas is null)
        {
            return;
        }

        view.SetBirdPicture(_atlas);
        DrawPlaneBirds(view, _nearQuads.Quads, far: false);
        DrawPlaneBirds(view, _farQuads.Quads, far: true);
        DivuvoSceneLight.Copy(_looks.LightSource, view.BirdMaterial);
        DivuvoSceneLight.Copy(_looks.LightSource, view.BirdFarMaterial);
    }

    /// <summary>The birds' sprites onto the view's near or far bird layer: each quad is an upright rectangle of the
    /// atlas turned about its centre, so it goes over as its centre, size and turn.</summary>
    public static void DrawPlaneBirds(Divuvo.Helicopter.DivuvoHelicopterView view, ReadOnlySpan<PlaneQuad> quads, bool far)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly PlaneQuad q = ref quads[i];
            Vector2 along = q.B - q.A, up = q.D - q.A;
            view.AddBird((q.A + q.C) / 2f, new Vector2(along.Length(), up.Length()), Vector2.Zero, MathF.Atan2(along.Y, along.X),
                new Vector2(q.Uv.X, q.Uv.Y), new Vector2(q.Uv.Z, q.Uv.W), q.Tint, far);
        }
    }

    private void HideBirds()
    {
        _nearQuads.Begin();
        _farQuads.Begin();
        _atlas = null;
        _birdView?.Birds?.Clear();
        _birdView?.BirdsFar?.Clear();
    }

    public void Hide()
    {
        HideBirds();
        Hide(_older);
        Hide(_dots);
    }

    private static void Hide(DivuvoPlaneQuadView? view) => view?.Hide();

    /// <summary>Frees the birds' fallback layers (the view is the plane looks').</summary>
    public void Dispose()
    {
        _older?.Dispose();
        _dots?.Dispose();
        _older = _dots = null;
        _birdView = null;
    }
}
