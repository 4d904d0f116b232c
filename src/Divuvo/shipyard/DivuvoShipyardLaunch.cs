
namespace Divuvo.Shipyard;

/// <summary>
/// The shipyard and the timings of a ship's launch from it. Construction only stores the starting values; the
/// feature resets its own fields when its episode, session or mode ends.
/// </summary>
internal sealed class DivuvoShipyardLaunch
{
#pragma warning disable CS0414 // Starting values the feature reads once its behaviour is built.
    private readonly HashSet<int> _shipyardDeletedWhileMaking = new();
    private readonly string _coverSource = "navy";
    private readonly int _shipyardOpenWatchFrom = -1;
    private readonly int _shipyardWorldUnderYard = -1;
    private readonly int _shipyardCycleLeft = -1;
    private readonly float _shipyardTrialWait = -1f;
    private readonly int _shipyardSwitch = -1;
    private readonly int _shipyardFrameWindowFrom = -1;
    private readonly double _shipyardCycleAt = double.NaN;
    private readonly double _shipyardSunkLoad = double.NaN;
    private readonly double _qaLaunchTotalMs = double.NaN;
    private readonly double _qaLaunchLoadMs = double.NaN;
    private readonly double _qaLaunchBuildMs = double.NaN;
    private readonly double _qaLaunchShelfMs = double.NaN;
    private readonly double _qaLaunchPressMs = double.NaN;
    private readonly double _qaLaunchMaxFrameMs = double.NaN;
    private readonly double _qaLaunchSeaMaxFrameMs = double.NaN;
    private readonly double _qaReturnMaxFrameMs = double.NaN;
    private readonly double _qaReturnCallMs = double.NaN;
#pragma warning restore CS0414
}
