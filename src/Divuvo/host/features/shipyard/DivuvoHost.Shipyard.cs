using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the shipyard and ship launch timings. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly HashSet<int> _shipyardDeletedWhileMaking = new();
    internal readonly List<int> _shipyardBulkheadsBreakers = new();
    internal string _coverSource = "navy";
    internal int _shipyardOpenWatchFrom = -1;
    internal int _shipyardWorldUnderYard = -1;
    internal int _shipyardCycleLeft = -1;
    internal float _shipyardTrialWait = -1f;
    internal int _shipyardSwitch = -1;
    internal int _shipyardFrameWindowFrom = -1;
    internal int _shipyardBulkheadsBreaker = -1;
    internal double _shipyardCycleAt = double.NaN;
    internal double _shipyardSunkLoad = double.NaN;
    internal double QaLaunchTotalMs = double.NaN;
    internal double QaLaunchLoadMs = double.NaN;
    internal double QaLaunchBuildMs = double.NaN;
    internal double QaLaunchShelfMs = double.NaN;
    internal double QaLaunchPressMs = double.NaN;
    internal double QaLaunchMaxFrameMs = double.NaN;
    internal double QaLaunchSeaMaxFrameMs = double.NaN;
    internal double QaReturnMaxFrameMs = double.NaN;
    internal double QaReturnCallMs = double.NaN;
}
