using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of camera focus, the visual budget and the performance governor. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal enum AutoFocusMode
    {
        Ship = 0,
    }

    internal bool _cameraFocusConnectivityCacheEnabled = true;
    internal bool _bufferedCameraVisibleWorldEnabled = true;
    internal bool _cameraShakeEnabled = true;
    internal readonly int[] _androidRuntimeFrameHistogram = new int[64];
    internal readonly int[] _androidGovernorFrameHistogram = new int[64];
    internal float _androidGovernorRecoverSecondsRequired = 20f;
    internal AutoFocusMode _autoFocusMode = AutoFocusMode.Ship;
    internal int _autoFocusShipBoundsFrame = -1000;
    internal int[] _autoFocusHotCounts = [];
    internal int[] _autoFocusParents = [];
    internal int[] _autoFocusCounts = [];
    internal bool[] _autoFocusActive = [];
    internal Vector2[] _autoFocusComponentMins = [];
    internal Vector2[] _autoFocusComponentMaxs = [];
    internal int _cameraFocusFragmentFrame = -1;
    internal int _qaCamFrame = -1;
    internal int _androidGovernorProbedFromLevel = -1;
    internal double _cameraShakeStart = double.NegativeInfinity;
    internal double _lastStrongBlastBirth = double.NegativeInfinity;
    internal float _qaCamNtDx = float.NaN;
    internal float _qaCamNtDy = float.NaN;
}
