using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the crew dolls. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly Vector4[] _crewDollRecentCrosses = new Vector4[4];
    internal float _crewDollScale = 1f;
    internal readonly Vector4[] _crewDollRecentBlasts = new Vector4[8];
    internal readonly Vector4[] _crewDollRecentBolts = new Vector4[8];
    internal readonly Vector4[] _crewDollLoads = new Vector4[8];
    internal int _crewDollCounterSearchFrame = -1000;
}
