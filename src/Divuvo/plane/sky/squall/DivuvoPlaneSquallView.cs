using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;

namespace Divuvo.Plane.Sky.Squall;

/// <summary>
/// The squall in the running game: the sky director begins it with a gust's sign and passes it or lets it give way
/// (<see cref="Auto.DivuvoPlaneSkyAuto"/>); each plane frame it is moved, laid into its own layer of the sky's cloud
/// atlas under the plane cloud shader, and its rear edge throws the gust band of spray, foam and wind streaks. The layer is made on first need;
/// a missing layout or one without the pictures turns the picture off for the run with one warning, and the squall
/// still moves and throws its band.
/// </summary>
internal sealed class DivuvoPlaneSquallView : IDisposable
{
    public const int SortingOrder = -74;

    /// <summary>The squall's cloud atlas (painted by <see cref="DivuvoPlaneSquallArt"/>; its layout names the pictures).</summary>
    public const string AtlasPath = "PlaneSky/clouds";

    /// <summary>Band particles a second per unit of strength: spray, foam, wind streaks.</summary>
    public const float SprayRate = 260f, FoamRate = 130f, StreakRate = 90f;

    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneLooks _looks;
    private readonly Func<string, string?> _loadText;
    private readonly Func<float, float?> _seaAt;
    private readonly DivuvoPlaneSquall _squall = new();
    private DivuvoPlaneQuadView? _layer;
    private bool _failed, _picked;
    private DivuvoCameraFraming _view;
    private Random _random = new(7);
    private float _sprayDebt, _foamDebt, _streakDebt;

    public DivuvoPlaneSquallView(DivuvoPlaneMode mode, DivuvoPlaneLooks looks, Func<string, string?> loadText, Func<float, float?> seaAt)
    {
        _mode = mode;
        _looks = looks;
        _loadText = loadText;
        _seaAt = seaAt;
    }

    public DivuvoPlaneSquall Squall => _squall;

    /// <summary>The squall's drawing layer, once made.</summary>
    internal DivuvoPlaneQuadView? Layer => _layer;

    /// <summary>Band particles thrown since the game began.</summary>
    public int BandParticles { get; private set; }

    /// <summary>The most quads one frame laid since the game began.</summary>
    public int QuadsPeak { get; private set; }

    public void NewFlight(int seed)
    {
        _random = new Random(seed);
        _squall.Off();
        _layer?.Hide();
    }

    /// <summary>A gust's sign began: the squall comes in from ahead (not without a view).</summary>
    public void Begin(float signLength)
    {
        if (_view.Width <= 0f)
        {
            return;
        }

        _sprayDebt = _foamDebt = _streakDebt = 0f;
        _squall.Begin(signLength, _view.Width, _view.CentreX, _mode.Law.Cx, _mode.Law.Cy, (uint)_random.Next(1, int.MaxValue));
        Log.Info("DIVUVO_PLANE_SKY_SQUALL begin sign_s=" + _squall.Length.ToString("0.00", CultureInfo.InvariantCulture) + " offset_m="
            + _squall.Offset.ToString("0.0", CultureInfo.InvariantCulture) + " n=" + _squall.Begun.ToString(CultureInfo.InvariantCulture));
    }

    public void Pass() => _squall.Pass();

    public void GiveWay() => _squall.GiveWay();

    /// <summary>One plane frame: moves the squall, throws its band and lays its picture.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _view = frame.Framing;
        if (!_mode.Game)
        {
            _squall.Off();
            _layer?.Hide();
            return;
        }

        float planeX = _mode.Law.Cx;
        _squall.Step(dt, planeX, _view.Width > 0f ? _view.CentreX : null);
        if (_squall.On)
        {
            Band(_squall.Rear(planeX), _squall.Spray, dt);
        }

        Lay(planeX, frame.Snapshot?.SkyRenderState.LiveAmbientGlow ?? 1f);
    }

    private void Lay(float planeX, float glow)
    {
        if (!_squall.On || _view.Width <= 0f)
        {
            _layer?.Hide();
            return;
        }

        if (!_picked)
        {
            _picked = true;
            _squall.UsePictures(Pictures());
        }

        if (_layer is null && !_failed)
        {
            _layer = _looks.MakeCloudLayer("Plane Sky Squall", DivuvoPlaneSquall.QuadsMost, SortingOrder, AtlasPath, ref _failed,
                "DIVUVO_PLANE_SKY_SQUALL_UNAVAILABLE ");
        }

        if (_layer is not { } layer)
        {
            return;
        }

        layer.Begin();
        int quads = _squall.Lay(layer.Quads, planeX, DivuvoPlaneSquall.CloudLight(glow), glow);
        QuadsPeak = Math.Max(QuadsPeak, quads);
        layer.End(null);
    }

    /// <summary>The squall's pictures from the layout, or null (logged once) when it cannot give them.</summary>
    private (SquallRect Roll, SquallRect TopA, SquallRect TopB, SquallRect Wisp)? Pictures()
    {
        try
        {
            string text = _loadText(DivuvoPlaneSquallLayout.LayoutPath) ?? throw new InvalidOperationException("the sky's clouds are missing");
            if (DivuvoPlaneSquallLayout.TryPick(DivuvoPlaneSquallLayout.Parse(text), out var pictures, out string why))
            {
                return pictures;
            }

            throw new InvalidOperationException(why);
        }
        catch (Exception exception) when (exception is InvalidOperationException or JsonException or IOException)
        {
            _failed = true;
            Log.Warning("DIVUVO_PLANE_SKY_SQUALL_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
            return null;
        }
    }

    /// <summary>The gust band along the squall's rear edge: spray thrown off the sea, foam flecks on it, and wind
    /// streaks in the air and low over the waves.</summary>
    private void Band(float rear, float grow, float dt)
    {
        if (grow <= 0f || float.IsNaN(rear))
        {
            return;
        }

        _sprayDebt += dt * SprayRate * grow;
        _foamDebt += dt * FoamRate * grow;
        _streakDebt += dt * StreakRate * grow;
        for (; _sprayDebt >= 1f; _sprayDebt--)
        {
            float x = rear + (U(0f, 34f) * U(0.3f, 1f));
            if (_seaAt(x) is { } sea)
            {
                Add(new Vector2(x, sea + 0.2f), new Vector2(U(26f, 44f), U(4f, 10.5f)), U(0.5f, 0.95f), U(1.2f, 2.1f), U(4.8f, 8f),
                    new Color32(240, 248, 255, 228), spray: true);
            }
        }

        for (; _foamDebt >= 1f; _foamDebt--)
        {
            float x = rear + U(0f, 34f);
            if (_seaAt(x) is { } sea)
            {
                Add(new Vector2(x, sea + U(0.05f, 0.3f)), new Vector2(U(14f, 26f), 0f), U(1f, 1.6f), U(0.5f, 0.7f), U(0.85f, 1.15f),
                    new Color32(255, 255, 255, 235), spray: false);
            }
        }

        for (; _streakDebt >= 1f; _streakDebt--)
        {
            float x = rear + U(-4f, 34f);
            float? sea = _seaAt(x);
            if (U(0f, 1f) < 0.45f)
            {
                if (sea is { } s)
                {
                    Add(new Vector2(x, s + U(0.3f, 1.8f)), new Vector2(U(34f, 50f), U(0f, 1f)), U(0.3f, 0.5f), 0.45f, 0.7f, new Color32(255, 255, 255, 175), spray: false);
                }
            }
            else
            {
                float y = _mode.Law.Cy + U(-12f, 14f);
                if (sea is not { } s || y >= s + 2f)
                {
                    Add(new Vector2(x, y), new Vector2(U(35f, 55f), 0f), U(0.45f, 0.7f), 0.75f, 1f, new Color32(255, 255, 255, 190), spray: false);
                }
            }
        }
    }

    /// <summary>One particle of the band: a falling drop of spray, or a streak of foam or wind.</summary>
    private void Add(Vector2 at, Vector2 velocity, float life, float from, float to, Color32 colour, bool spray)
    {
        _looks.Dots.Add(at, velocity, life, from, to, colour, falls: spray, streak: !spray);
        BandParticles++;
    }

    private float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    /// <summary>Frees the squall's layer.</summary>
    public void Dispose()
    {
        _layer?.Dispose();
        _layer = null;
    }
}
