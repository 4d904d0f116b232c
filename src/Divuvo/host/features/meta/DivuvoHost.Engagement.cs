/*
 * Holds the host's plain state for these features as fields with starting values and no methods.
 * Many of them begin at a value that stands for nothing recorded yet: NaN for moments and
 * positions, -1 for indexes, frames and some seconds.
 */
using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of rate-us, share-ask, the restart pulse, the screenshot's share sheet and the tutorial. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal string _rateUsPlacement = "restart";
    internal bool _tutorialEnabled = true;
    /// <summary>
    /// The array reference is fixed but its six slots can be written, so old values stay until
    /// something overwrites them.
    /// </summary>
    internal readonly float[] _tutorialCentroidRing = new float[6];
    internal readonly List<float> _tutorialMedianScratch = new(256);
    internal string _tutorialMarkerReason = "idle";
    internal bool _cameraSubpixelFollowLaunchEnabled = true;
    /// <summary>
    /// Ordered comparisons with NaN are false, so a reader must test double.IsNaN rather than
    /// compare with zero.
    /// </summary>
    internal double _rateUsOpenedAt = double.NaN;
    internal double _restartPulseShownAt = double.NaN;
    internal double _restartPulseLastOnAt = double.NaN;
    internal double _restartPulseButtonPressAt = double.NaN;
    internal double _shareSheetReturnedAt = double.NaN;
    internal double _shotReturnedAt = double.NaN;
    internal float _tutorialBowLineX = float.NaN;
    internal float _tutorialForemastX = float.NaN;
    internal float _tutorialMainmastX = float.NaN;
    internal float _tutorialWaterlineFrontX = float.NaN;
    internal float _tutorialSailLaneStartX = float.NaN;
    internal int _rateUsStars = -1;
    internal int _tutorialBoundsFrame = -1;
    internal float _tutorialPendingCueAt = -1f;
    internal int _tutorialCameraFrame = -1;
    internal float _tutorialHeldSince = -1f;
    internal int _tutorialStemPoint = -1;
    internal int _tutorialSternPoint = -1;
    internal int _tutorialViewPresentedFrame = -1;
    internal int _tutorialFocusVertex = -1;
    internal float _tutorialFinalSeconds = -1f;
    internal float _tutorialFinalClosing = -1f;
    /// <summary>
    /// At frame 0 this lies 1000 frames back, where -1 would look like a press one frame ago.
    /// </summary>
    internal int _restartPulseButtonPressFrame = -1000;
    internal string _tutorialTitleText = string.Empty;
    internal string _tutorialSecondText = string.Empty;
}
