using System.Numerics;
using Divuvo.Features;

namespace Divuvo.Tools.Host;

/// <summary>
/// One host-run world tool (TNT, sea mines, sky bombs, flamethrower, black hole, acid cloud and the rest): the object
/// that owns the tool's state, effects and voice. The host never calls a tool directly; it calls the
/// <see cref="DivuvoHostToolSet"/>, which runs every hook under the one fault rule.
/// </summary>
/// <remarks>
/// <para>How a tool joins:</para>
/// <list type="number">
/// <item>Make the tool a class of its own in its folder (<c>src/Divuvo/tools/&lt;tool&gt;/</c>) that implements this
/// interface; its fields are private, what it needs of the host comes through its constructor: the world as tools
/// reach it (<see cref="IDivuvoToolWorld"/>, <c>ports.World</c>: hull points, the sea, native taps, dents,
/// the shared blast effects), or another narrow port added to <see cref="DivuvoHostToolPorts"/>; the frame's snapshot
/// through <c>IDivuvoSnapshotView</c>, commands through the tool command port. <c>DivuvoSeaMines</c> and
/// <c>DivuvoPixelTnt</c> are tools built this way.</item>
/// <item>Implement only the hooks the tool has: every hook has an empty default. <see cref="Clear"/> must put the
/// tool back as a new session finds it; the set calls it at a new session and when the tool faults.</item>
/// <item>Add one line to the list in <c>DivuvoFeatureSet.BuildTools</c>, at the place the tool was stepped
/// before (the list order is the order of step, rebase and draw).</item>
/// <item>Remove the tool's lines from the host: the set already routes picked, pointer, step, rebase, draw, clear
/// and dispose to it. Host entry points other code still calls become one-line calls into the tool, in
/// <c>DivuvoHost.ToolEntryPoints.cs</c>.</item>
/// </list>
/// <para>Do not catch faults in a hook to stay on: a hook that throws is the set's to handle. The set logs one
/// <c>DIVUVO_NEW_TOOL_FAULT</c> line naming the tool and the hook, clears the tool and keeps it off (no hook is
/// called) until the next session; the rest of the game runs on.</para>
/// </remarks>
internal interface IDivuvoHostTool : IDisposable
{
    /// <summary>The selection this tool answers to (one of <see cref="DivuvoNewTools"/>).</summary>
    DivuvoToolSelection Selection { get; }

    /// <summary>Whether the set steps this tool each frame: false while a test runs its clock by hand, or for a
    /// tool the host steps at its own place in the frame.</summary>
    bool SteppedBySet => true;

    /// <summary>What the fault line says the tool stays off until.</summary>
    string FaultUntil => "next_ship";

    /// <summary>The tool was picked into the hand (<paramref name="inHand"/>) or put down.</summary>
    void Picked(bool inHand)
    {
    }

    void PointerDown(ulong gesture, Vector2 screen)
    {
    }

    void PointerMove(Vector2 screen)
    {
    }

    void PointerUp(Vector2 startScreen, Vector2 endScreen)
    {
    }

    void PointerCancel()
    {
    }

    /// <summary>One frame of the tool: <paramref name="seconds"/> of unscaled time, 0 while the game is held.</summary>
    void Step(float seconds)
    {
    }

    /// <summary>After a world recentre every stored world x of the tool moves by <paramref name="offsetX"/>.</summary>
    void Rebase(float offsetX)
    {
    }

    /// <summary>Fills the tool's layers for this frame, after every tool has stepped.</summary>
    void Draw()
    {
    }

    /// <summary>Adds the lit bombs of the tool the crew should run from this frame.</summary>
    void AddHazards(Crew.DivuvoCrewDollHazards hazards)
    {
    }

    /// <summary>Back to the state a new session finds: nothing in flight, no effect showing.</summary>
    void Clear();

    /// <summary>Frees the tool's effects and voice when the host goes away.</summary>
    void IDisposable.Dispose()
    {
    }
}
