using System.Reflection;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Presentation;

/// <summary>The snapshot view's reads and commands have default bodies for sessions without the stream; the live
/// session must answer each of them itself, or it would quietly read the empty default (a member whose name or type
/// drifted from the live session's is no longer its own).</summary>
public sealed class ViewSnapshotReadsTests
{
    [Fact]
    public void TheLiveSessionAnswersEveryMemberOfTheSnapshotViewItself()
    {
        InterfaceMapping map = typeof(NativeSession).GetInterfaceMap(typeof(IDivuvoSnapshotView));
        var defaulted = new List<string>();
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType != typeof(NativeSession))
            {
                defaulted.Add(map.InterfaceMethods[i].Name);
            }
        }

        Assert.True(map.InterfaceMethods.Length > 50, "the view has " + map.InterfaceMethods.Length + " members");
        Assert.Empty(defaulted);
    }
}
