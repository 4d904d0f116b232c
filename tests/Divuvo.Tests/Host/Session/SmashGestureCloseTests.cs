using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Session;

/// <summary>The input port tells of each smash gesture the player closes, and of no other gesture: a closed gesture
/// retires its charge ring for good, so a later gesture of another tool (the host-run tools' ids are far larger)
/// must not retire the next smash before it begins.</summary>
[Collection("ShipDataStatics")]
public sealed class SmashGestureCloseTests
{
    public static TheoryData<string, ToolId, ToolPhase, bool> Closes => new()
    {
        // name, tool, phase, heard as a closed smash gesture
        { "a smash let go", ToolId.Smash, ToolPhase.End, true },
        { "a smash cancelled", ToolId.Smash, ToolPhase.Cancel, true },
        { "a smash begun", ToolId.Smash, ToolPhase.Begin, false },
        { "a blast let go", ToolId.Blast, ToolPhase.End, false },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void OnlyAClosedSmashGestureIsHeard(string _, ToolId tool, ToolPhase phase, bool heard)
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var port = new NativeSessionToolPort(session);
        var closed = new List<ulong>();
        port.SmashGestureClosed = closed.Add;
        var command = new ToolCommand { ToolId = (uint)tool, Phase = (uint)phase, GestureId = 77 };

        port.SubmitToolCommand(ref command);

        Assert.Equal(heard ? [77ul] : [], closed);
    }
}
