using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of sky, clouds and stars. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal float _delayedCloudHullRate = 1f;
    internal int _appliedCloudTimeline = -1;
    internal int _skyPlayheadFrame = -1;
}
