using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// External stores hung on pylons (the Skyhawk's bomb). The pylons are the airframe's points painted in the pylon
/// alloy; a drop dents every pylon point away in the world, so the store falls off as a loose piece, and the plane then
/// flies its light law. For a second and a half after the drop the flying piece is read again as it sheds the store.
/// Asked only through <see cref="Drop"/> (the host's QA drop); run once a plane frame.
/// </summary>
internal sealed class DivuvoPlaneStores
{
    /// <summary>What the stores need of the host: the world's dents.</summary>
    internal interface IHost
    {
        /// <summary>The session runs on the owned runtime's transport.</summary>
        bool RuntimeTransport { get; }

        /// <summary>Every runtime destroy slot is still taken by an earlier dent.</summary>
        bool DentBusy { get; }

        bool QueueDestroyAt(float x, float y, float radius);

        bool StageDentOnMaterial(int point, float radius, out Vector2 drawn);
    }

    /// <summary>What the stores read of the flying plane (plane mode is one).</summary>
    internal interface IPlane
    {
        bool Game { get; }

        bool Flying { get; }

        bool Impacted { get; }

        bool LoadPending { get; }

        /// <summary>Sessions loaded so far: a new one is a new round.</summary>
        int Sessions { get; }

        string PlaneId { get; }

        PlaneFlightLaw Law { get; }

        PlanePieces Pieces { get; }
    }

    /// <summary>The pylon alloy's colour key (171, 191, 207).</summary>
    public static readonly int PlanePylonColour = DivuvoMaterialClasses.ColourKey(0.67058825f, 0.7490196f, 0.8117647f);

    /// <summary>Radius of the dent at each pylon point, m: about one of the airframe's cells round the pylon row, so
    /// the cut frees the store without taking the wing or the belly above it (the Skyhawk's cells are 0.25 m; a
    /// 0.9 m disc would have cut most of its wing away with the tank).</summary>
    public const float DentRadius = 0.45f;

    /// <summary>Frames a refused dent is tried again before its point is given up.</summary>
    public const int DentTries = 90;

    /// <summary>Seconds the flying piece is read again after the drop.</summary>
    public const float RebaseSeconds = 1.5f;

    private readonly IHost _host;
    private readonly IPlane _mode;
    private readonly Action<byte, int>? _noteHurt;
    private readonly List<int> _planePylonPoints = new();
    private readonly List<int> _planeStorePoints = new();
    private int _session = -1;
    private string _plane = "";
    private bool _planeStoresSought, _planeStoresAsked, _planeStoresDropped, _planeStoresNoted;
    private int _planeStoresNext, _planeStoresBlows, _planeStoresRefused, _planeStoresGivenUp;
    private float _planeStoresSince = -1f;
    private float _planeStoresShare = 1f;
    private float _planeStoresAskedAt;
    private float _clock;
    private uint _flightSprings0;
    private string _planeStoresLast = "";

    public DivuvoPlaneStores(IHost host, IPlane mode, Action<byte, int>? noteHurt = null)
    {
        _host = host;
        _mode = mode;
        _noteHurt = noteHurt;
    }

    /// <summary>The flying aircraft carries stores.</summary>
    public bool HasStores => PlaneFlightLaw.CarriesStores(_plane);

    /// <summary>Stores still hang on the pylons: carried, neither asked for nor dropped.</summary>
    public bool Aboard => HasStores && !_planeStoresAsked && !_planeStoresDropped;

    public bool Dropped => _planeStoresDropped;

    public int PylonPoints => _planePylonPoints.Count;

    public int Blows => _planeStoresBlows;

    /// <summary>Pylon points given up after their dent was refused too often.</summary>
    public int GivenUp => _planeStoresGivenUp;

    /// <summary>The main piece's share at the last reading, at least 0.05.</summary>
    public float Share => _planeStoresShare;

    /// <summary>The last drop's report ("dropped blows=… after_s=…"), empty before one.</summary>
    public string Last => _planeStoresLast;

    /// <summary>A new round: the pylons are looked for again.</summary>
    public void RoundReset()
    {
        _planePylonPoints.Clear();
        _planeStorePoints.Clear();
        _planeStoresSought = _planeStoresAsked = _planeStoresDropped = _planeStoresNoted = false;
        _planeStoresNext = _planeStoresBlows = _planeStoresRefused = _planeStoresGivenUp = 0;
        _planeStoresSince = -1f;
        _planeStoresShare = 1f;
        _planeStoresLast = "";
    }

    /// <summary>Asks for the drop; false (nothing asked) unless stores are aboard and the plane flies unhurt by the
    /// sea.</summary>
    public bool Drop()
    {
        if (!Aboard || _mode.Impacted || !_mode.Flying || !_mode.Game)
        {
            return false;
        }

        _planeStoresAsked = true;
        _planeStoresNext = 0;
        _planeStoresRefused = 0;
        _planeStoresAskedAt = _clock;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_STORES asked pylons=" + _planePylonPoints.Count.ToString(c) + " air=" + _mode.Law.Air.ToString("0.0", c)
            + " h=" + MathF.Max(_mode.Law.Cy, 0f).ToString("0.0", c) + " main=" + _mode.Pieces.MainShare.ToString("0.000", c));
        return true;
    }

    /// <summary>One plane frame: the pylons found once a round, the dents of an asked drop, the reading after it.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        // The round's aircraft is the one its session loaded: a plane picked from the list is flown only once its own
        // session comes, and until then the world still holds the last one.
        if (_mode.Sessions != _session)
        {
            _session = _mode.Sessions;
            _plane = _mode.PlaneId;
            RoundReset();
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock += dt;
        if (!HasStores || !_mode.Game || !_mode.Flying || _mode.LoadPending || frame.Snapshot is not { } snapshot)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        int n = Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount);
        Step(dt, points[..Math.Max(0, n)], snapshot.SnapshotInfo.ActiveSpringCount);
    }

    /// <summary>The frame's work over the airframe's first points.</summary>
    internal void Step(float dt, ReadOnlySpan<ShipRenderVertex> points, uint springs)
    {
        int n = points.Length;
        if (n == 0)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        if (!_planeStoresSought && n > 15)
        {
            _planeStoresSought = true;
            for (int i = 0; i < n; i++)
            {
                ref readonly ShipRenderVertex v = ref points[i];
                if (!float.IsNaN(v.X) && DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB) == PlanePylonColour)
                {
                    _planePylonPoints.Add(i);
                }
            }

            _planeStorePoints.AddRange(_planePylonPoints);
            Log.Info("DIVUVO_MVP_PLANE_STORES pylon_points=" + _planePylonPoints.Count.ToString(c) + " plane=" + _plane);
        }

        if (!_planeStoresAsked || _planeStoresDropped)
        {
            if (_planeStoresSince >= 0f)
            {
                _planeStoresSince += dt;
                Rebase(springs);
                if (_planeStoresSince >= RebaseSeconds)
                {
                    Log.Info("DIVUVO_MVP_PLANE_STORES rebased share=" + _planeStoresShare.ToString("0.000", c) + " springs=" + _flightSprings0.ToString(c)
                        + " air=" + _mode.Law.Air.ToString("0.0", c) + " h=" + MathF.Max(_mode.Law.Cy, 0f).ToString("0.0", c));
                    _planeStoresSince = -1f;
                }
            }

            return;
        }

        Rebase(springs);
        for (; _planeStoresNext < _planeStorePoints.Count; _planeStoresNext++)
        {
            if (_host.RuntimeTransport && _host.DentBusy)
            {
                return;
            }

            int point = _planeStorePoints[_planeStoresNext];
            if (point >= n || float.IsNaN(points[point].X))
            {
                continue;
            }

            if (!_planeStoresNoted && _noteHurt is { } note)
            {
                _planeStoresNoted = true;
                foreach (int p in _planeStorePoints)
                {
                    note(PlaneScorch.HurtRelease, p);
                }
            }

            bool made = _host.RuntimeTransport
                ? _host.StageDentOnMaterial(point, DentRadius, out _)
                : _host.QueueDestroyAt(points[point].X, points[point].Y, DentRadius);
            if (!made)
            {
                // The world refused the dent: tried again next frame, but not for ever, so a pylon the world will
                // never dent cannot hold the plane on its heavy law for the rest of the round.
                if (++_planeStoresRefused < DentTries)
                {
                    return;
                }

                Log.Info("DIVUVO_MVP_PLANE_STORES gave_up point=" + point.ToString(c) + " tries=" + _planeStoresRefused.ToString(c));
                _planeStoresGivenUp++;
                _planeStoresRefused = 0;
                continue;
            }

            _planeStoresRefused = 0;
            _planeStoresBlows++;
        }

        _planeStoresSince = 0f;
        _planeStoresDropped = true;
        if (PlaneFlightLaw.LightProfileOf(_plane) is { } light)
        {
            _mode.Law.P = light;
        }

        _planeStoresLast = "dropped blows=" + _planeStoresBlows.ToString(c) + " after_s=" + (_clock - _planeStoresAskedAt).ToString("0.00", c);
        Log.Info("DIVUVO_MVP_PLANE_STORES " + _planeStoresLast);
    }

    /// <summary>The flying piece read again: its share of the plane and the springs that hold it now.</summary>
    private void Rebase(uint springs)
    {
        _flightSprings0 = springs;
        _planeStoresShare = MathF.Max(0.05f, _mode.Pieces.MainShare);
    }
}
