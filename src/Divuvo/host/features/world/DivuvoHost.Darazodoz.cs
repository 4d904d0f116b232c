using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.World.Beasts;
using Divuvo.World.Hints;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The megalodon's entry points and the one-line answers of its port (what the other features answer, their owners
// answer through DivuvoSeaBeastNeighbours). The megalodon itself is the feature object
// DivuvoDarazodoz (world/beasts); the host only calls it at its place in the late frame and answers what it asks.
public sealed partial class DivuvoHost : IDivuvoDarazodozHost
{
    internal DivuvoDarazodoz Darazodoz => _features.Darazodoz;

    /// <summary>Every tool sample the player's tools send, for the laser and lightning that frighten the shark.</summary>
    internal void DarazodozObserveTool(ToolId tool, ToolPhase phase, Vector2 world) => _features.Darazodoz.Counter.ObserveTool(tool, phase, world);

    /// <summary>The session's lift fields without the sea beasts' and the black hole's own, which draw themselves.</summary>
    internal LiftFieldRenderSpec[] DarazodozFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown) =>
        _features.Darazodoz.Push.FieldsShown(fields, count, out shown);

    internal void DarazodozNoteResumed() => _features.Darazodoz.Looks.NoteResumed();

    bool IDivuvoDarazodozHost.HasInputRouter => _inputRouter is not null;

    bool IDivuvoDarazodozHost.ShipSunk => AtmosphereShipSunk;

    bool IDivuvoDarazodozHost.HintsQuiet(float visitSeconds) =>
        WorldHintsQuiet(visitSeconds, out _) && _worldHintShowing is null && _worldHintView is not { OnScreen: true };

    void IDivuvoDarazodozHost.ShowHint(DivuvoWorldHint hint, float visitSeconds, bool rules) => ShowWorldHint(hint, visitSeconds, rules);

    Transform? IDivuvoDarazodozHost.Parent => Transform;
}
