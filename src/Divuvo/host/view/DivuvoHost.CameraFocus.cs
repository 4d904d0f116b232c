namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the camera shake and the performance governor. Construction only stores them; the feature
    // resets its own fields when its episode, session or mode ends.

    internal bool _cameraShakeEnabled = true;
    internal readonly int[] _androidRuntimeFrameHistogram = new int[64];
    internal readonly int[] _androidGovernorFrameHistogram = new int[64];
    internal float _androidGovernorRecoverSecondsRequired = 20f;
    internal int _cameraFocusFragmentFrame = -1;
    internal int _qaCamFrame = -1;
    internal int _androidGovernorProbedFromLevel = -1;
    internal double _cameraShakeStart = double.NegativeInfinity;
    internal double _lastStrongBlastBirth = double.NegativeInfinity;
    internal float _qaCamNtDx = float.NaN;
    internal float _qaCamNtDy = float.NaN;
}
