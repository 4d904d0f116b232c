/*
 * Exposes the host's world-hint machinery to the plane's ball hint through explicit interface
 * members, reachable only through an IDivuvoPlaneBallHintPort reference. The members keep no state
 * and forward to the same record, view and showing hint that the worlds' hints use.
 */
using Divuvo.Plane.Sky.Events;
using Divuvo.World.Hints;

namespace Divuvo.Host;

// The plane's ball hint shows on the same plaque and by the same quiet-screen rule as the worlds' hints.
public sealed partial class DivuvoHost : IDivuvoPlaneBallHintPort
{
    DivuvoWorldHintRecord IDivuvoPlaneBallHintPort.HintRecord => WorldHintRecord;

    bool IDivuvoPlaneBallHintPort.HintViewExists => _worldHintView is not null;

    bool IDivuvoPlaneBallHintPort.HintViewOnScreen => _worldHintView is { OnScreen: true };

    /// <summary>
    /// Matching is by reference, so an equal hint built anew answers false, as does a view that is
    /// null or not shown.
    /// </summary>
    bool IDivuvoPlaneBallHintPort.HintShowing(DivuvoWorldHint hint) => ReferenceEquals(_worldHintShowing, hint) && _worldHintView is { Shown: true };

    bool IDivuvoPlaneBallHintPort.HintQuiet(float seconds, out bool hardBusy) => WorldHintsQuiet(seconds, out hardBusy);

    void IDivuvoPlaneBallHintPort.EnsureHintView() => EnsureWorldHintView();

    void IDivuvoPlaneBallHintPort.ShowHint(DivuvoWorldHint hint, float seconds) => ShowWorldHint(hint, seconds, rules: true);

    void IDivuvoPlaneBallHintPort.HideHint() => HideWorldHint(atOnce: true);
}
