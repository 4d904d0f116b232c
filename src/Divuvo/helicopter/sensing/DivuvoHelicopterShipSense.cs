using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Common;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// What the helicopter senses of the ship each frame: the points near it and its wrecks by class (solid hull, cloth
// and cable, loose pieces), the ship's box and centre, and its top profile and decks of one cell a metre.
internal sealed class DivuvoHelicopterShipSense
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterShipSense(DivuvoHelicopter copter) => _copter = copter;

    private Vector2[] _heliSolid = new Vector2[512];
    private Vector2[] _heliDebris = new Vector2[128];
    private Vector2[] _heliCloth = new Vector2[256];
    /// <summary>Columns of the ship's top the first look has room for; a wider ship grows it.</summary>
    internal const int TopStartColumns = 512;

    private float[] _heliTop = new float[TopStartColumns];
    private readonly DivuvoHelicopterDecks _decks = new();
    private Vector2 _heliShipCentre;
    private bool _heliShipKnown;
    private Engine.Graphics.Bounds _heliShipBox;
    private int _heliSolidCount, _heliClothCount, _heliDebrisCount, _heliTopCount;
    private float _heliTopMinX;

    /// <summary>The ship's centre and its profile move with a recentre of the world.</summary>
    internal void RebaseShip(float offset)
    {
        _heliShipCentre.X += offset;
        _heliTopMinX += offset;
    }

    /// <summary>The ship points near the helicopter and its wrecks by class (solid hull, cloth and cable, points of
    /// small loose pieces), the ship's centre and its top profile of one cell a metre, made of solid points only.</summary>
    internal void GatherShip(IDivuvoSnapshotView snapshot)
    {
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        _heliSolidCount = _heliClothCount = _heliDebrisCount = 0;
        _heliShipKnown = _heliFocusKnown = false;
        bool eating = _copter.Neighbours?.SaucerEating == true;
        double now = _copter.Clock.Seconds;
        if (eating || _blindUntil > now + SwallowBlindSeconds)
        {
            // (A clock that started again with a new world must not leave the helicopter blind.)
            _blindUntil = eating ? now + SwallowBlindSeconds : double.NegativeInfinity;
        }

        // A ship the saucer swallowed is gone from this session: what is left of its points is not there to meet.
        if (points.Length == 0 || _copter.Neighbours?.SwallowedShipHidden == true)
        {
            return;
        }

        EnsureClothMask(snapshot, points);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        double sumX = 0, sumY = 0;
        int finite = 0;
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                continue;
            }

            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            sumX += x;
            sumY += y;
            finite++;
        }

        if (finite == 0)
        {
            return;
        }

        _heliShipBox = new Engine.Graphics.Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f), new Vector3((maxX - minX) / 2f, (maxY - minY) / 2f, 0.5f));

        // The ship is where the camera frames it: pieces torn off and left astern as it sails on, or sunk, would
        // drag the middle of all its points away from it (and the parked helicopter with it). The profile reaches
        // 30 m past that frame.
        _heliShipCentre = new Vector2((float)(sumX / finite), (float)(sumY / finite));
        float spanLeft = minX, spanRight = maxX;
        if (_copter.Host is not null && _copter.Neighbours is { } frame && frame.ShipFocusBounds(out Engine.Graphics.Bounds focus) && focus.Extents.X > 0f
            && float.IsFinite(focus.Center.X) && float.IsFinite(focus.Center.Y))
        {
            _heliFocus = focus;
            _heliFocusKnown = true;
            _heliShipCentre = new Vector2(focus.Center.X, focus.Center.Y);
            float focusLeft = focus.Center.X - focus.Extents.X, focusRight = focus.Center.X + focus.Extents.X;
            spanLeft = MathF.Max(minX, focusLeft - FocusMargin);
            spanRight = MathF.Min(maxX, focusRight + FocusMargin);
            if (!(spanRight > spanLeft))
            {
                (spanLeft, spanRight) = (focusLeft, focusRight);
            }
        }

        _heliShipKnown = true;
        float left = MathF.Floor(spanLeft);
        int cells = Math.Clamp((int)(MathF.Ceiling(spanRight) + 1f - left), 1, 4096);
        if (_heliTop.Length < cells)
        {
            _heliTop = new float[(int)BitOperations.RoundUpToPowerOf2((uint)cells)];
        }

        _heliTopMinX = left;
        _heliTopCount = cells;
        Array.Fill(_heliTop, float.NegativeInfinity, 0, cells);
        EnsureShipPieces(snapshot, points.Length);

        // The window: a square round the helicopter in the world, and one round each wreck, each widened by how far
        // it moves in an eighth of a second.
        bool sensing = _copter.InWorld;
        Vector2 at = _copter.Flight.Position;
        float half = (SenseHalfSide * _copter.Scale) + (SenseLead * _copter.Flight.Velocity.Length());
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                continue;
            }

            Vector2 p = new(x, y);
            bool cloth = i < _heliClothMask.Length && _heliClothMask[i];
            bool debris = !cloth && ShipDebris(i);
            float cellAt = MathF.Floor(x - left);
            if (!cloth && !debris && cellAt >= 0f && cellAt < cells)
            {
                int cell = (int)cellAt;
                if (y > _heliTop[cell])
                {
                    _heliTop[cell] = y;
                }
            }

            if (((sensing && MathF.Abs(x - at.X) < half && MathF.Abs(y - at.Y) < half) || NearWreck(p)) && !_copter.Claw.ClawHeldPoint(i))
            {
                if (cloth)
                {
                    Append(ref _heliCloth, ref _heliClothCount, p);
                }
                else if (debris)
                {
                    Append(ref _heliDebris, ref _heliDebrisCount, p);
                }
                else
                {
                    Append(ref _heliSolid, ref _heliSolidCount, p);
                }
            }
        }

        _decks.Measure(points, _heliDebrisMask.AsSpan(0, Math.Min(_copter.Claw.ClawTopologyLength, _heliDebrisMask.Length)), _heliTop.AsSpan(0, cells), left);

        // A second ship at sea is solid wherever the helicopter or a wreck meets it.
        ReadOnlySpan<ShipRenderVertex> second = snapshot.ShipPoints(1);
        for (int i = 0; i < second.Length; i++)
        {
            Vector2 p = new(second[i].X, second[i].Y);
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)
                && ((sensing && MathF.Abs(p.X - at.X) < half && MathF.Abs(p.Y - at.Y) < half) || NearWreck(p)))
            {
                Append(ref _heliSolid, ref _heliSolidCount, p);
            }
        }

        // While the saucer eats a ship and for a while after, the ship it holds in its beam is not met by anyone: the
        // top profile stays for the flight's height.
        if (eating || now < _blindUntil)
        {
            _heliSolidCount = _heliClothCount = _heliDebrisCount = 0;
        }
    }

    private Engine.Graphics.Bounds _heliFocus;
    private bool _heliFocusKnown;

    /// <summary>The ship as the camera frames it this frame (its main piece), or the box of all its points when the
    /// camera has no frame of it: what the helicopter must fit into one picture with itself.</summary>
    internal Engine.Graphics.Bounds CameraShip => _heliFocusKnown ? _heliFocus : _heliShipBox;

    /// <summary>Seconds after a swallow ends during which nothing is sensed.</summary>
    internal const double SwallowBlindSeconds = 3;

    private double _blindUntil = double.NegativeInfinity;

    /// <summary>Half side of the sensing square round the helicopter and round a wreck, in body scales, and the
    /// seconds of travel each widens by.</summary>
    internal const float SenseHalfSide = 22f, WreckSenseHalfSide = 14f, SenseLead = 0.12f;

    /// <summary>How far the top profile reaches past the camera's frame of the ship (m).</summary>
    private const float FocusMargin = 30f;

    /// <summary>Points of a piece smaller than this are loose debris the rotor chops rather than hull it strikes.</summary>
    internal const int DebrisPoints = 24;

    private static void Append(ref Vector2[] list, ref int count, Vector2 p)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[count++] = p;
    }

    private bool[] _heliClothMask = [];
    private int _heliClothMaskLength = -1;
    private ulong _heliClothMaskSession;
    private bool[] _heliDebrisMask = [];
    private ulong _heliDebrisTopology;
    private int _heliDebrisLength = -1;

    /// <summary>Which ship points are cloth or cable, by their material's colour; made again only for a new point
    /// count or a new session.</summary>
    private void EnsureClothMask(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (points.Length == _heliClothMaskLength && snapshot.SessionId == _heliClothMaskSession)
        {
            return;
        }

        _heliClothMaskLength = points.Length;
        _heliClothMaskSession = snapshot.SessionId;
        if (_heliClothMask.Length < points.Length)
        {
            _heliClothMask = new bool[points.Length];
        }

        for (int i = 0; i < points.Length; i++)
        {
            ShipRenderVertex v = points[i];
            _heliClothMask[i] = DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)) == DivuvoMaterialClasses.Cloth;
        }

        _decks.TellRigging(points);
    }

    /// <summary>The ship's pieces (shared with the claw), and from them which points lie in a small loose piece. A
    /// ship with no triangles tells no pieces: none of its points is debris.</summary>
    private void EnsureShipPieces(IDivuvoSnapshotView snapshot, int n)
    {
        _copter.Claw.EnsureClawPieces(snapshot, n);
        if (_heliDebrisTopology == _copter.Claw.ClawTopology && _heliDebrisLength == _copter.Claw.ClawTopologyLength)
        {
            return;
        }

        _heliDebrisTopology = _copter.Claw.ClawTopology;
        _heliDebrisLength = _copter.Claw.ClawTopologyLength;

        if (_heliDebrisMask.Length < n)
        {
            _heliDebrisMask = new bool[n];
        }

        bool pieces = _copter.Claw.ClawTopology > 0;
        for (int i = 0; i < n; i++)
        {
            _heliDebrisMask[i] = pieces && _copter.Claw.ClawSizes[DivuvoUnionFind.Find(_copter.Claw.ClawParents, i)] < DebrisPoints;
        }
    }

    /// <summary>Ship point <paramref name="index"/> lies in a piece of fewer than 24 points; false past the known pieces.</summary>
    private bool ShipDebris(int index) => index < _copter.Claw.ClawTopologyLength && index < _heliDebrisMask.Length && _heliDebrisMask[index];

    /// <summary>Wrecks sense the ship as the helicopter does, in a smaller square round each.</summary>
    private bool NearWreck(Vector2 p)
    {
        ReadOnlySpan<DivuvoHelicopterWreck?> wrecks = _copter.Hazards.Wrecks;
        for (int i = 0; i < wrecks.Length; i++)
        {
            DivuvoHelicopterWreck w = wrecks[i]!;
            float half = (WreckSenseHalfSide * _copter.Scale) + (SenseLead * w.Velocity.Length());
            if (MathF.Abs(p.X - w.Position.X) < half && MathF.Abs(p.Y - w.Position.Y) < half)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The highest solid ship point in the metre of <paramref name="x"/> and the metres either side, minus
    /// infinity where there is none.</summary>
    internal float ShipTopAt(float x)
    {
        if (!_heliShipKnown || _heliTopCount == 0)
        {
            return float.NegativeInfinity;
        }

        float cellAt = MathF.Floor(x - _heliTopMinX);
        if (!(cellAt >= 0f && cellAt < _heliTopCount))
        {
            return float.NegativeInfinity;
        }

        int cell = (int)cellAt;
        float top = _heliTop[cell];
        if (cell > 0)
        {
            top = MathF.Max(top, _heliTop[cell - 1]);
        }

        if (cell + 1 < _heliTopCount)
        {
            top = MathF.Max(top, _heliTop[cell + 1]);
        }

        return top;
    }

    /// <summary>The deck at <paramref name="x"/>, in its metre and the metres either side: where a thrown blade or
    /// a falling pilot comes to lie, below the masts and yards the top profile holds; minus infinity where there is
    /// none.</summary>
    internal float DeckTopAt(float x)
    {
        if (!_heliShipKnown || _decks.Count == 0)
        {
            return float.NegativeInfinity;
        }

        float cellAt = MathF.Floor(x - _heliTopMinX);
        if (!(cellAt >= 0f && cellAt < _decks.Count))
        {
            return float.NegativeInfinity;
        }

        int cell = (int)cellAt;
        return MathF.Max(_decks.At(cell), MathF.Max(_decks.At(cell - 1), _decks.At(cell + 1)));
    }

    /// <summary>The highest solid point of the whole ship; 20 m over the sea when there is none.</summary>
    internal float ShipTopOverall()
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < _heliTopCount; i++)
        {
            top = MathF.Max(top, _heliTop[i]);
        }

        return float.IsFinite(top) ? top : _copter.Sea.Level + 20f;
    }

    internal Vector2[] Cloth => _heliCloth;

    internal int ClothCount => _heliClothCount;

    internal bool[] ClothMask => _heliClothMask;

    internal int ClothMaskLength => _heliClothMaskLength;

    internal Vector2[] Debris => _heliDebris;

    internal int DebrisCount => _heliDebrisCount;

    internal Engine.Graphics.Bounds ShipBox => _heliShipBox;

    internal Vector2 ShipCentre => _heliShipCentre;

    internal bool ShipKnown => _heliShipKnown;

    /// <summary>A world x lies within the ship's sensed top, from its first column to just past its last.</summary>
    internal bool OverShipTop(float x) => _heliShipKnown && x >= _heliTopMinX && x <= _heliTopMinX + _heliTopCount;

    internal Vector2[] Solid => _heliSolid;

    internal int SensedPoints => _heliSolidCount;

}
