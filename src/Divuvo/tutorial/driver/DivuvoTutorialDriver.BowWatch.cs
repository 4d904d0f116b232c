using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

// The bow and the wave: the reference points that tell whether the bow is off the ship, the hull's centroid sampled
// over time, and the watch on whether a wave lifted the hull.
internal sealed partial class DivuvoTutorialDriver
{
    private bool[] _aheadOfBowLine = [];
    private double _waveWatchUntil;
    private float _waveBaselineY, _waveRestingNoise, _waveMaxDeviation, _waveHullHeight;

    private void ChooseBowReferencePoints(float k)
    {
        _stemPoint = _sternPoint = _lanePoint = _aftHigh = _aftLow = -1;
        if (!float.IsFinite(_bowLineX))
        {
            return;
        }

        float stemX = float.NegativeInfinity, sternX = float.PositiveInfinity, laneDistance = float.PositiveInfinity;
        Vector2 middle = 0.5f * (_lane.Start + _lane.End);
        // Two hull points aft of the line, one near the deck and one near the keel, far enough that no strike of the
        // cut takes them: they tell how the ship has moved and turned since the line was drawn.
        float aftX = _bowLineX - AftReferenceMetres * k;
        Vector2 high = new(aftX, _host.SeaSurfaceAt(aftX) + 2f * k), low = new(aftX, _lane.End.Y);
        float highDistance = float.PositiveInfinity, lowDistance = float.PositiveInfinity;
        ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        MarkHullPoints(n);
        if (_aheadOfBowLine.Length < n)
        {
            _aheadOfBowLine = new bool[n];
        }

        for (int i = 0; i < n; i++)
        {
            float x = v[i].X, y = v[i].Y;
            // The hull point nearest the middle of the line: the cut follows it when the ship moves under the strikes.
            float d = float.IsFinite(x) && float.IsFinite(y) && _hullPoint[i] ? Vector2.DistanceSquared(new Vector2(x, y), middle) : float.PositiveInfinity;
            if (d < laneDistance)
            {
                laneDistance = d;
                _lanePoint = i;
                _lanePointAtLane = new Vector2(x, y);
            }

            if (d < float.PositiveInfinity && x < aftX + 1f * k)
            {
                float dh = Vector2.DistanceSquared(new Vector2(x, y), high), dl = Vector2.DistanceSquared(new Vector2(x, y), low);
                if (dh < highDistance)
                {
                    highDistance = dh;
                    _aftHigh = i;
                    _aftHighAtLane = new Vector2(x, y);
                }

                if (dl < lowDistance)
                {
                    lowDistance = dl;
                    _aftLow = i;
                    _aftLowAtLane = new Vector2(x, y);
                }
            }

            // What the cut frees is judged by the hull that stood ahead of the line when it was drawn.
            _aheadOfBowLine[i] = _hullPoint[i] && float.IsFinite(x) && x > _bowLineX;
            // Only the hull's own material counts: a point of an anchor line or a stay hangs on ropes alone.
            if (!_hullPoint[i] || !float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(y - _host.SeaSurfaceAt(x)) > 2.5f * k)
            {
                continue;
            }

            if (x > _bowLineX + 3f * k && x > stemX)
            {
                stemX = x;
                _stemPoint = i;
            }

            if (x < sternX)
            {
                sternX = x;
                _sternPoint = i;
            }
        }
    }

    /// <summary>Which points belong to one of the ship's triangles (its hull, decks, masts and sails, not its ropes).</summary>
    private void MarkHullPoints(int n)
    {
        if (_hullPoint.Length < n)
        {
            _hullPoint = new bool[n];
        }

        Array.Clear(_hullPoint, 0, n);
        uint[] triangles = _snapshot?.TriangleIndices ?? [];
        int t = _snapshot is null ? 0 : (int)Math.Min(_snapshot.TriangleIndexCount, (uint)triangles.Length);
        for (int i = 0; i < t; i++)
        {
            if (triangles[i] < (uint)n)
            {
                _hullPoint[triangles[i]] = true;
            }
        }
    }

    private bool UpdateBowSevered(float delta, IDivuvoSnapshotView? s)
    {
        if (_bowSevered)
        {
            return true;
        }

        if (_episode.CurrentBeat != DivuvoTutorialBeat.Hammer || !_gestureLanded || s is null)
        {
            return false;
        }

        _bowCheckAge += delta;
        if (_bowCheckAge < BowCheckSeconds)
        {
            return false;
        }

        _bowCheckAge = 0f;
        uint[] triangles = s.TriangleIndices;
        StructuralLineElement[] springs = s.SpringElements;
        StructuralStreamInfo structure = s.StructuralStreamInfo;
        int t = (int)Math.Min(s.TriangleIndexCount, (uint)triangles.Length);
        int sp = (int)Math.Min(structure.SpringCount, (uint)springs.Length);
        // The rigging does not hold a bow on: a bow cut through the hull and hanging from a stay has fallen off for the
        // player, and the stays of this galleon's bowsprit run to the foremast, aft of any cut that leaves a bow.
        int n = PointCount(s);
        if (_bowCheck.Check(n, _stemPoint, _sternPoint, triangles.AsSpan(0, t), springs.AsSpan(0, sp), ReadOnlySpan<StructuralLineElement>.Empty,
                _aheadOfBowLine.AsSpan(0, Math.Min(n, _aheadOfBowLine.Length))))
        {
            _bowSevered = true;
            LogTutorial("bow_severed piece=" + I(_bowCheck.PieceSize) + " checks=" + I(_bowCheck.Checks) + " triangles=" + I(_bowCheck.Triangles)
                + " springs=" + I(_bowCheck.Springs) + " ropes=" + I(_bowCheck.Ropes));
        }

        return _bowSevered;
    }

    private void UpdateHullCentroid(float delta, IDivuvoSnapshotView? s)
    {
        if (_episode.CurrentBeat != DivuvoTutorialBeat.Wave && !_waveWatching)
        {
            _centroidCount = _centroidNext = 0;
            _centroidAge = 0f;
            return;
        }

        _centroidAge += delta;
        if (_centroidAge < CentroidSampleSeconds || !TryReadHullCentroidY(s, out float y))
        {
            return;
        }

        _centroidAge = 0f;
        if (_waveWatching)
        {
            _waveMaxDeviation = MathF.Max(_waveMaxDeviation, MathF.Abs(y - _waveBaselineY));
            if (_engine.RealTime >= _waveWatchUntil)
            {
                _waveWatching = false;
                _episode.NoteWaveResponse(_waveMaxDeviation, _waveRestingNoise, _waveHullHeight);
                LogTutorial("wave_response lift=" + _waveMaxDeviation.ToString("0.000", CultureInfo.InvariantCulture) + " noise="
                    + _waveRestingNoise.ToString("0.000", CultureInfo.InvariantCulture) + " hull=" + _waveHullHeight.ToString("0.0", CultureInfo.InvariantCulture));
            }

            return;
        }

        _centroidRing[_centroidNext] = y;
        _centroidNext = (_centroidNext + 1) % CentroidSamples;
        _centroidCount = Math.Min(_centroidCount + 1, CentroidSamples);
    }

    private bool TryReadHullCentroidY(IDivuvoSnapshotView? s, out float y)
    {
        y = 0f;
        double sum = 0;
        int count = 0;
        ShipRenderVertex[] v = s?.ShipRenderVertices ?? [];
        int n = PointCount(s);
        for (int i = 0; i < n; i++)
        {
            if (float.IsFinite(v[i].Y))
            {
                sum += v[i].Y;
                count++;
            }
        }

        if (count == 0)
        {
            return false;
        }

        y = (float)(sum / count);
        return true;
    }

    private void BeginWaveWatch()
    {
        if (_waveWatching || _centroidCount < 2 || !TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return;
        }

        float lo = float.PositiveInfinity, hi = float.NegativeInfinity, sum = 0f;
        for (int i = 0; i < _centroidCount; i++)
        {
            lo = MathF.Min(lo, _centroidRing[i]);
            hi = MathF.Max(hi, _centroidRing[i]);
            sum += _centroidRing[i];
        }

        _waveBaselineY = sum / _centroidCount;
        _waveRestingNoise = hi - lo;
        _waveHullHeight = max.Y - min.Y;
        _waveMaxDeviation = 0f;
        _waveWatching = true;
        _waveWatchUntil = _engine.RealTime + WaveWatchSeconds;
    }
}
