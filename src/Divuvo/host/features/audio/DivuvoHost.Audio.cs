using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of audio. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly float[] _androidAudioMeterBuffer = new float[256];
    internal double _atmosphereHullSampleAge = double.PositiveInfinity;
}
