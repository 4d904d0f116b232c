using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.Effects;

namespace Divuvo.Hud.Main;

/// <summary>
/// The find-ship key: it shows once the ship has been out of the camera's view for half a second of real time, and a
/// press frames the ship again (as F and the helm's "Find ship" do). The state builder asks the gate once a frame.
/// </summary>
internal sealed class DivuvoFindShipKey
{
    /// <summary>Longest frame the gate counts, seconds: a hitch does not open it at once.</summary>
    public const float LongestStep = 0.1f;

    private DivuvoFindShipGate _gate;
    private bool _visible;
    private int _frame = -1;
    private int _usedSession;

    /// <summary>The frame the gate was last advanced in.</summary>
    internal int Frame => _frame;

    /// <summary>Presses of the key this run.</summary>
    internal int UsedSession => _usedSession;

    /// <summary>Whether the key may show: the ship has been outside the view for the gate's delay. A second call in
    /// the same frame answers as the first did (or closes the gate when the ship is back).</summary>
    public bool Advance(int frame, bool outside, float unscaledDeltaTime)
    {
        if (frame == _frame)
        {
            if (outside)
            {
                return _visible;
            }

            _gate.Reset();
            _visible = false;
            return false;
        }

        _frame = frame;
        float step = Math.Min(unscaledDeltaTime, LongestStep);
        _visible = _gate.Advance(outside, step, DivuvoFindShipGate.DefaultDelaySeconds);
        return _visible;
    }

    /// <summary>A press counted for the run; the analytics read the count before <see cref="LogPress"/>.</summary>
    public void CountPressForRun() => _usedSession++;

    public void LogPress() => Log.Info("DIVUVO_HUD_FIND_SHIP used=" + _usedSession.ToString(CultureInfo.InvariantCulture));
}
