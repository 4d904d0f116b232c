namespace Divuvo.Presentation;

/// <summary>
/// Counts, over windows of <see cref="SampleWindowSeconds"/>, the frames rendered and how many of them brought a
/// new ship pose. A frame that shows the same pose again looks like no frame at all, so the smaller of the two
/// rates is the frame rate the player sees.
/// </summary>
public sealed class DivuvoRenderFpsSampler
{
    public const double SampleWindowSeconds = 2;

    private double _sampleSeconds;
    private int _sampleFrames;
    private int _samplePosePublications;
    private ulong _lastPublicationSession;
    private ulong _lastPublicationTick;
    private int _lastPublicationFrame;
    private bool _hasPublicationIdentity;
    private bool _hasPublicationFrame;

    /// <summary>A publication of <paramref name="tick"/> in <paramref name="session"/>, seen in rendered frame <paramref name="frame"/>.</summary>
    public void ObservePublication(ulong session, ulong tick, int frame)
    {
        if (!_hasPublicationIdentity)
        {
            SeedPublicationIdentity(session, tick, frame);
            return;
        }
        // Not a feature of the list: the view keys what it keeps on the session stamp of the frame it presents.
        if (session != _lastPublicationSession || tick < _lastPublicationTick || (_hasPublicationFrame && frame < _lastPublicationFrame))
        {
            ResetWindow();
            SeedPublicationIdentity(session, tick, frame);
            return;
        }
        if (tick == _lastPublicationTick)
        {
            return;
        }
        // Two poses in one rendered frame: the player sees only the last.
        if (!_hasPublicationFrame || frame != _lastPublicationFrame)
        {
            _samplePosePublications++;
        }
        SeedPublicationIdentity(session, tick, frame);
    }

    public void SeedPublicationIdentity(ulong session, ulong tick, int frame)
    {
        _lastPublicationSession = session;
        _lastPublicationTick = tick;
        _lastPublicationFrame = frame;
        _hasPublicationIdentity = true;
        _hasPublicationFrame = true;
    }

    /// <summary>Counts one frame of <paramref name="deltaSeconds"/>; true with the sample when a window is full.</summary>
    public bool TryRecordFrame(double deltaSeconds, out DivuvoRenderCadenceSample sample)
    {
        sample = default;
        if (!(deltaSeconds > 0) || !double.IsFinite(deltaSeconds))
        {
            return false;
        }
        _sampleFrames++;
        _sampleSeconds += deltaSeconds;
        if (_sampleSeconds + 1e-7 < SampleWindowSeconds)
        {
            return false;
        }
        float frames = (float)(_sampleFrames / _sampleSeconds);
        float poses = (float)(_samplePosePublications / _sampleSeconds);
        sample = new DivuvoRenderCadenceSample(frames, poses, Math.Min(frames, poses));
        ResetWindow();
        return true;
    }

    public void ResetWindow()
    {
        _sampleSeconds = 0;
        _sampleFrames = 0;
        _samplePosePublications = 0;
    }

    public void Reset()
    {
        ResetWindow();
        _lastPublicationSession = 0;
        _lastPublicationTick = 0;
        _lastPublicationFrame = 0;
        _hasPublicationIdentity = false;
        _hasPublicationFrame = false;
    }
}
