using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Framing;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>
/// The far lightning that tells of a coming storm: while the sky's director plays a storm's sign, a bolt flashes far
/// off near the horizon at the sign's start and a second one, somewhat beside it, at 55 % of the sign; each lives
/// 0.55 s. It is a strip in clip space struck down to the sea line under the camera, drawn with the world's lightning
/// material on a mesh of its own. Its layer is made on the first flash; if that fails the sky goes on without it.
/// </summary>
internal sealed class DivuvoPlaneFarBolt : IDisposable
{
    /// <summary>A flash's life, s, and the share of the sign at which the second one comes.</summary>
    public const float Life = 0.55f, SecondAt = 0.55f;

    /// <summary>Where the first flash stands in clip x, and how far the second moves from it.</summary>
    public const float FirstFrom = 0.04f, FirstTo = 0.5f, SecondLeast = 0.12f, SecondMost = 0.22f, SecondLow = -0.12f, SecondHigh = 0.6f;

    public const int SortingOrder = -80;

    private const int VertexRoom = 2 * DivuvoScenePresentation.MaxBoltRows, IndexRoom = 6 * (DivuvoScenePresentation.MaxBoltRows - 1);

    private readonly List<Vector3> _positions = new(VertexRoom);
    private readonly List<Vector4> _rows = new(VertexRoom);
    private readonly List<Vector2> _seeds = new(VertexRoom);
    private readonly List<int> _triangles = new(IndexRoom);
    private readonly ushort[] _indices = new ushort[IndexRoom];
    private DivuvoPresenterObject? _view;
    private bool _failed;
    private uint _random = 0x2545F491u;
    private bool _signSeen;
    private int _flight = int.MinValue;

    /// <summary>Seconds since the last flash; -1 when none is alive.</summary>
    public float Age { get; private set; } = -1f;

    /// <summary>The flash's clip x (-1..1) and its shape seed (0..0.999).</summary>
    public float NdcX { get; private set; }

    public float Seed { get; private set; }

    /// <summary>Flashes of the sign playing now (0, 1 or 2), and of the whole game.</summary>
    public int Flashes { get; private set; }

    public int Total { get; private set; }

    /// <summary>The bolt was drawn last frame.</summary>
    public bool Drawn => _view is { IsDisposed: false } view && view.Renderer.Enabled;

    /// <summary>A new flight: its own flashes, from its own seed.</summary>
    public void NewFlight(uint seed)
    {
        _random = seed | 1u;
        Age = -1f;
        Flashes = 0;
        _signSeen = false;
    }

    /// <summary>Rolls flash <paramref name="n"/> of a sign (0 the first, 1 the second).</summary>
    public void Flash(int n)
    {
        Age = 0f;
        Flashes = n + 1;
        Total++;
        Seed = MathF.Min(0.999f, Uniform(0f, 1f));
        if (n == 0)
        {
            NdcX = Uniform(FirstFrom, FirstTo);
            return;
        }

        float step = Uniform(SecondLeast, SecondMost);
        NdcX = Math.Clamp(Uniform(0f, 1f) < 0.5f ? NdcX - step : NdcX + step, SecondLow, SecondHigh);
    }

    private void Told() => Log.Info("DIVUVO_MVP_PLANE_FAR_BOLT n=" + Flashes.ToString(CultureInfo.InvariantCulture) + " x="
        + NdcX.ToString("0.00", CultureInfo.InvariantCulture) + " total=" + Total.ToString(CultureInfo.InvariantCulture));

    /// <summary>One frame: the sign's flashes rolled, the flash aged, and the bolt drawn while it lives.</summary>
    /// <param name="flight">The flight round (a new one starts its own flashes).</param>
    /// <param name="stormSign">A storm's sign is playing, <paramref name="signShare"/> (0..1) of the way through.</param>
    public void Frame(int flight, bool stormSign, float signShare, float dt, in DivuvoCameraFraming view, Transform? parent, Material? lightning)
    {
        if (flight != _flight)
        {
            _flight = flight;
            NewFlight(unchecked(((uint)flight * 0x9E3779B1u) ^ 0x5CA1AB1Eu));
        }

        Step(stormSign, signShare, dt);
        if (Age < 0f || parent is null || lightning is null || !Lay(SeaClipY(view)) || !Make(parent, lightning))
        {
            Hide();
            return;
        }

        DivuvoScenePresentation.UploadLightningMesh(_view!.Mesh, _positions, _rows, _seeds, _triangles, _indices, VertexRoom);
        if (!ReferenceEquals(_view.Renderer.SharedMaterial, lightning))
        {
            _view.Renderer.SharedMaterial = lightning;
        }

        _view.Renderer.Enabled = true;
    }

    /// <summary>The sign's flashes and the flash's age.</summary>
    internal void Step(bool stormSign, float signShare, float dt)
    {
        dt = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        if (Age >= 0f)
        {
            Age += dt;
            if (Age >= Life)
            {
                Age = -1f;
            }
        }

        if (!stormSign)
        {
            _signSeen = false;
            Flashes = 0;
            return;
        }

        if (!_signSeen)
        {
            _signSeen = true;
            Flash(0);
            Told();
        }
        else if (Flashes == 1 && signShare >= SecondAt)
        {
            Flash(1);
            Told();
        }
    }

    /// <summary>The bolt's strip into the lists; false when it would strike above the top of the screen.</summary>
    internal bool Lay(float strikeY)
    {
        _positions.Clear();
        _rows.Clear();
        _seeds.Clear();
        _triangles.Clear();
        if (Age < 0f)
        {
            return false;
        }

        DivuvoStormPresentation.AppendBolt(_positions, _rows, _seeds, _triangles, NdcX, MathF.Max(-1f, strikeY), Math.Clamp(Age / Life, 0f, 0.999f),
            Math.Clamp(Age / 0.09f, 0f, 1f), Seed);
        return _triangles.Count > 0;
    }

    /// <summary>The clip y of the still sea under the camera.</summary>
    public static float SeaClipY(in DivuvoCameraFraming view) =>
        view.Height > 0f ? (2f * (0f - (view.CentreY - (0.5f * view.Height))) / view.Height) - 1f : -1f;

    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }

    private bool Make(Transform parent, Material lightning)
    {
        if (_view is { IsDisposed: false })
        {
            return true;
        }

        if (_failed)
        {
            return false;
        }

        try
        {
            Mesh mesh = DivuvoScenePresentation.CreateLightningMesh("Plane Sky Far Bolt", VertexRoom, IndexRoom);
            _view = new DivuvoPresenterObject("Plane Sky Far Bolt", mesh, lightning, SortingOrder, RenderSpace.Clip);
            _view.Owner.Transform.SetParent(parent);
            _view.Renderer.Enabled = false;
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
        {
            _failed = true;
            Log.Warning("DIVUVO_PLANE_SKY_FAR_BOLT_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
            return false;
        }
    }

    /// <summary>Out of plane mode: no flash, nothing drawn.</summary>
    public void Leave()
    {
        Age = -1f;
        Flashes = 0;
        _signSeen = false;
        Hide();
    }

    private void Hide()
    {
        if (_view is { IsDisposed: false } view && view.Renderer.Enabled)
        {
            view.Renderer.Enabled = false;
        }
    }

    private float Uniform(float from, float to)
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return from + ((to - from) * ((_random >> 8) / 16777216f));
    }
}
