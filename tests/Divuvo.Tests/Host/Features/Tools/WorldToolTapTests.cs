/*
 * Runs a sky bomb tap against a fake session whose tool commands are answered by the test, then
 * checks the recorded commands and the returned result. Each row chooses which phase is refused,
 * if any.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A host-run tool's one-shot tap is a native begin and end of one gesture; whatever the library refuses,
/// no gesture is left open and a refused tap is never reported as made.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldToolTapTests
{
    /// <summary>
    /// Each row holds a label, the phase to refuse, the expected return value and the phases
    /// expected in order.
    /// </summary>
    public static TheoryData<string, ToolPhase?, bool, ToolPhase[]> Answers => new()
    {
        { "both taken", null, true, [ToolPhase.Begin, ToolPhase.End] },
        { "a refused begin opens nothing", ToolPhase.Begin, false, [ToolPhase.Begin] },
        { "a refused end is withdrawn with a cancel", ToolPhase.End, false, [ToolPhase.Begin, ToolPhase.End, ToolPhase.Cancel] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ATapIsBeginAndEndAndARefusedEndIsCancelled(string _, ToolPhase? refused, bool made, ToolPhase[] phases)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        var sent = new List<ToolCommand>();
        host.ToolWorld.SubmitOverride = command =>
        {
            // Recorded before it is answered, so a refused command is listed too.
            sent.Add(command);
            // A null never equals a phase, so that row accepts everything. With End refused, Begin
            // passes, End fails and the Cancel that follows passes, giving three entries.
            return (ToolPhase)command.Phase == refused ? Result.InvalidState : Result.Ok;
        };

        bool tapped = host.SubmitSkyBombTap(ToolId.ContactBomb, new Vector2(3f, 1f));

        Assert.Equal(made, tapped);
        Assert.Equal(phases, sent.Select(c => (ToolPhase)c.Phase).ToArray());
        // The cancel must carry the id of the begin, or it would not close that gesture.
        Assert.All(sent, c => Assert.Equal(sent[0].GestureId, c.GestureId));
        Assert.All(sent, c => Assert.Equal((3f, 1f), (c.WorldX, c.WorldY)));
        Assert.NotEqual(0ul, sent[0].GestureId);
    }
}
