using System.Reflection;
using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.Tests.Presentation;

/// <summary>The snapshot view's reads and commands have default bodies for sessions without the stream; the live
/// session must answer each of them itself, or it would quietly read the empty default (a member whose name or type
/// drifted from the live session's is no longer its own). Helpers the view builds on its reads (a ship's points, the
/// active ship) keep their own bodies.</summary>
public sealed class ViewSnapshotReadsTests
{
    private static readonly string[] ViewCommands =
    [
        "SubmitElectricalControl", "SubmitRuntimeElectricalControlWithReceipt", "CopyAirBubblePresentation", "SetNativePackedPresentationEnabled",
        "ReadCoherentSnapshot",
    ];

    [Fact]
    public void TheLiveSessionAnswersEveryReadAndTheViewsCommandsItself()
    {
        InterfaceMapping map = typeof(NativeSession).GetInterfaceMap(typeof(IDivuvoSnapshotView));
        var defaulted = new List<string>();
        int commands = 0;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            MethodInfo member = map.InterfaceMethods[i];
            bool command = ViewCommands.Contains(member.Name);
            commands += command ? 1 : 0;
            if ((member.IsSpecialName || command) && map.TargetMethods[i].DeclaringType != typeof(NativeSession))
            {
                defaulted.Add(member.Name);
            }
        }

        Assert.Equal(ViewCommands.Length, commands);
        Assert.True(map.InterfaceMethods.Length > 50, "the view has " + map.InterfaceMethods.Length + " members");
        Assert.Empty(defaulted);
    }
}
