using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the asteroid. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly int[] _asteroidAnswerSlots = new int[18];
    internal readonly Vector2[] _asteroidRocks = new Vector2[16];
    internal readonly int[] _asteroidOutcomes = new int[3];
    internal double _asteroidLastLaunch = double.NegativeInfinity;
    internal bool[] _asteroidTriangleMember = [];
}
