/*
 * Holds a set of starting values for a tutorial and exposes each through a getter. The fields are
 * readonly and set by their initializers, so the numbers and texts keep these values for the
 * object's life. Only the contents of the array and the list can change, and callers share those
 * two instances.
 */
namespace Divuvo.Meta.Tutorial;

/// <summary>
/// The tutorial's state before it first runs: its switch, the scratch it measures the ship with, the ship's marks
/// (bow line, masts, waterline, sail lane) not yet found, and the texts and cues not yet chosen.
/// </summary>
internal sealed class DivuvoTutorial
{
    private readonly bool _enabled = true;
    private readonly float[] _centroidRing = new float[6];
    /// <summary>
    /// Created with room for 256 entries but a Count of 0, so filling it up to that size allocates
    /// nothing.
    /// </summary>
    private readonly List<float> _medianScratch = new(256);
    private readonly string _markerReason = "idle";
    /// <summary>
    /// NaN stands for a mark without a position, because 0 could be a real coordinate. Test it with
    /// float.IsNaN: x == float.NaN is false even here.
    /// </summary>
    private readonly float _bowLineX = float.NaN;
    private readonly float _foremastX = float.NaN;
    private readonly float _mainmastX = float.NaN;
    private readonly float _waterlineFrontX = float.NaN;
    private readonly float _sailLaneStartX = float.NaN;
    /// <summary>
    /// -1 and not 0, since 0 would be a valid index or frame number.
    /// </summary>
    private readonly int _boundsFrame = -1;
    private readonly float _pendingCueAt = -1f;
    private readonly int _cameraFrame = -1;
    private readonly float _heldSince = -1f;
    private readonly int _stemPoint = -1;
    private readonly int _sternPoint = -1;
    private readonly int _viewPresentedFrame = -1;
    private readonly int _focusVertex = -1;
    private readonly float _finalSeconds = -1f;
    private readonly float _finalClosing = -1f;
    private readonly string _titleText = string.Empty;
    private readonly string _secondText = string.Empty;

    internal bool Enabled => _enabled;

    internal float[] CentroidRing => _centroidRing;

    internal List<float> MedianScratch => _medianScratch;

    internal string MarkerReason => _markerReason;

    internal float BowLineX => _bowLineX;

    internal float ForemastX => _foremastX;

    internal float MainmastX => _mainmastX;

    internal float WaterlineFrontX => _waterlineFrontX;

    internal float SailLaneStartX => _sailLaneStartX;

    internal int BoundsFrame => _boundsFrame;

    internal float PendingCueAt => _pendingCueAt;

    internal int CameraFrame => _cameraFrame;

    internal float HeldSince => _heldSince;

    internal int StemPoint => _stemPoint;

    internal int SternPoint => _sternPoint;

    internal int ViewPresentedFrame => _viewPresentedFrame;

    internal int FocusVertex => _focusVertex;

    internal float FinalSeconds => _finalSeconds;

    internal float FinalClosing => _finalClosing;

    internal string TitleText => _titleText;

    internal string SecondText => _secondText;
}
