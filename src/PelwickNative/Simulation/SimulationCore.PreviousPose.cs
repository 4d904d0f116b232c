using System.Numerics;

namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    // Written by whichever thread runs the ticks (the owner, or the worker during a batch); handed to the back
    // snapshot when it is filled, so the pose always travels with the snapshot it belongs to.
    private volatile bool _keepPreviousPose;
    private Vector2[] _poseCapture = [];
    private int _poseCaptureCount;
    private ulong _poseCaptureTick, _poseCaptureTopology;
    private bool _poseCaptured, _poseInvalidated;

    /// <summary>Whether every published snapshot carries the primary ship's pose one tick before its own.</summary>
    public bool KeepPreviousPose => _keepPreviousPose;

    /// <summary>Switches the previous pose on or off; the next snapshot that ran a tick carries the first one.</summary>
    /// <returns>False while an asynchronous batch runs.</returns>
    public bool SetKeepPreviousPose(bool keep)
    {
        if (AsyncPending)
        {
            return false;
        }

        if (keep != _keepPreviousPose)
        {
            _keepPreviousPose = keep;
            _poseCaptured = false;
            _poseInvalidated = true;
        }
        return true;
    }

    // Called before a tick that may be the last one a publish covers. Whatever number of ticks a call runs, the
    // pose kept is the state the final tick started from, so the snapshot can always blend its own last tick.
    private void CapturePreviousPose()
    {
        if (!_keepPreviousPose)
        {
            return;
        }

        int n = _primary.PointCount;
        if (_poseCapture.Length < n)
        {
            _poseCapture = new Vector2[n];
        }

        if (_completedTick == _published.CompletedTick && _published.Primary.Positions.Length == n)
        {
            // The first tick after a publish starts from what was shown; tools may have nudged the live state
            // since, and the blend must start from the picture on the screen.
            _published.Primary.Positions.AsSpan(0, n).CopyTo(_poseCapture);
        }
        else
        {
            _primary.CopyPositions(_poseCapture);
        }
        _poseCaptureCount = n;
        _poseCaptureTick = _completedTick;
        _poseCaptureTopology = _primary.TopologyRevision;
        _poseCaptured = true;
    }

    private void FillPreviousPose(SimulationSnapshot s)
    {
        if (!_keepPreviousPose)
        {
            _poseCaptured = false;
            s.HasPreviousPose = false;
            return;
        }
        if (_poseCaptured)
        {
            (s.PreviousPoseBuffer, _poseCapture) = (_poseCapture, s.PreviousPoseBuffer);
            s.PreviousPoseCount = _poseCaptureCount;
            s.PreviousPoseTick = _poseCaptureTick;
            s.PreviousPoseTopologyRevision = _poseCaptureTopology;
            s.HasPreviousPose = true;
            _poseCaptured = false;
            _poseInvalidated = false;
            return;
        }
        // A publish without a tick keeps the pose of the snapshot before it, unless the world moved under it.
        SimulationSnapshot last = _published;
        if (_poseInvalidated || !last.HasPreviousPose || ReferenceEquals(last, s))
        {
            s.HasPreviousPose = false;
            return;
        }
        if (s.PreviousPoseBuffer.Length < last.PreviousPoseCount)
        {
            s.PreviousPoseBuffer = new Vector2[last.PreviousPoseCount];
        }

        last.PreviousPose.CopyTo(s.PreviousPoseBuffer);
        s.PreviousPoseCount = last.PreviousPoseCount;
        s.PreviousPoseTick = last.PreviousPoseTick;
        s.PreviousPoseTopologyRevision = last.PreviousPoseTopologyRevision;
        s.HasPreviousPose = true;
    }
}
