namespace Divuvo.Presentation;

/// <summary>
/// How often the ship's pose reached the picture in a report window: publications of the simulation seen, frames
/// drawn with a new one or the same one again, the longest run without a new one, pose uploads and blended frames,
/// and frames that waited on a batch. One per host; the window restarts with each report.
/// </summary>
public sealed class DivuvoPoseCadence
{
    private int _lastFrame = -1;
    private int _uploadFrame = -1;
    private int _framesWithoutPublication;
    private bool _hasSample;
    private bool _newPublication;
    private bool _uploadBlended;
    private bool _uploadFractional;

    public ulong Session { get; private set; }

    /// <summary>The last publication seen.</summary>
    public ulong Tick { get; private set; }

    public ulong Publications { get; private set; }

    public ulong Frames { get; private set; }

    public ulong PublicationFrames { get; private set; }

    public ulong UploadFrames { get; private set; }

    public ulong BlendFrames { get; private set; }

    public ulong FractionalBlendFrames { get; private set; }

    public ulong NoTickBlendFrames { get; private set; }

    public ulong PendingFrames { get; private set; }

    public ulong NoTickBlendCalls { get; private set; }

    public double NoTickBlendMilliseconds { get; private set; }

    public double NoTickBlendMaximumMilliseconds { get; private set; }

    public int MaxFramesWithoutPublication { get; private set; }

    public ulong NoUploadFrames => Frames - UploadFrames;

    public ulong RepeatedSnapshotFrames => Frames - PublicationFrames;

    /// <summary>A publication of <paramref name="tick"/> in <paramref name="session"/>: a later tick of the same
    /// session counts; another session, an older tick or the first call starts the counts again.</summary>
    public void ObservePublication(ulong session, ulong tick)
    {
        if (_hasSample && session == Session)
        {
            if (tick == Tick)
            {
                return;
            }

            if (tick > Tick)
            {
                Tick = tick;
                _newPublication = true;
                Publications++;
                return;
            }
        }

        ClearCounters();
        _framesWithoutPublication = 0;
        _lastFrame = -1;
        _uploadFrame = -1;
        _hasSample = true;
        Session = session;
        Tick = tick;
        _newPublication = true;
        Publications = 1;
    }

    /// <summary>The pose was uploaded in <paramref name="frame"/>, blended or not, at <paramref name="alpha"/>.</summary>
    public void RecordUpload(int frame, bool blended, float alpha)
    {
        _uploadFrame = frame;
        _uploadBlended = blended;
        _uploadFractional = blended && alpha > 0f && alpha < 1f;
    }

    /// <summary>One drawn frame; <paramref name="pending"/> while a batch of the simulation is under way. Ignored
    /// before the first publication and for a second call in one frame.</summary>
    public void ObserveFrame(int frame, bool pending)
    {
        if (!_hasSample || frame == _lastFrame)
        {
            return;
        }

        _lastFrame = frame;
        Frames++;
        if (pending)
        {
            PendingFrames++;
        }

        if (_newPublication)
        {
            PublicationFrames++;
            _framesWithoutPublication = 0;
        }
        else
        {
            _framesWithoutPublication++;
            MaxFramesWithoutPublication = Math.Max(MaxFramesWithoutPublication, _framesWithoutPublication);
        }

        if (frame == _uploadFrame)
        {
            UploadFrames++;
            if (_uploadBlended)
            {
                BlendFrames++;
                if (!_newPublication)
                {
                    NoTickBlendFrames++;
                }

                if (_uploadFractional)
                {
                    FractionalBlendFrames++;
                }
            }
        }

        _newPublication = false;
    }

    /// <summary>The cost of a blend drawn without a new tick.</summary>
    public void RecordNoTickBlendCost(double milliseconds)
    {
        NoTickBlendCalls++;
        NoTickBlendMilliseconds += milliseconds;
        NoTickBlendMaximumMilliseconds = Math.Max(NoTickBlendMaximumMilliseconds, milliseconds);
    }

    /// <summary>A new window: every count and the run go back to 0; the session, tick and frame marks stay.</summary>
    public void ResetWindow()
    {
        ClearCounters();
        _framesWithoutPublication = 0;
        _newPublication = false;
    }

    private void ClearCounters()
    {
        Publications = 0;
        Frames = 0;
        PublicationFrames = 0;
        UploadFrames = 0;
        BlendFrames = 0;
        FractionalBlendFrames = 0;
        NoTickBlendFrames = 0;
        PendingFrames = 0;
        NoTickBlendCalls = 0;
        NoTickBlendMilliseconds = 0;
        NoTickBlendMaximumMilliseconds = 0;
        MaxFramesWithoutPublication = 0;
    }
}
