namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the plane camera, the focus fragment selector and the frame telemetry. Construction only stores them; the feature
    // resets its own fields when its episode, session or mode ends.

    internal readonly int[] _androidRuntimeFrameHistogram = new int[64];
    internal int _cameraFocusFragmentFrame = -1;
    internal int _qaCamFrame = -1;
    internal float _qaCamNtDx = float.NaN;
    internal float _qaCamNtDy = float.NaN;
}
