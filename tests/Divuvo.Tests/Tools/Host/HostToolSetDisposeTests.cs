using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Tools.Host;

namespace Divuvo.Tests.Tools.Host;

/// <summary>The game going away: every host-run tool is told to free what it holds even when one of them fails to,
/// the failure is one error line naming that tool, and no tool is switched off for it.</summary>
public sealed class HostToolSetDisposeTests
{
    private sealed class Tool(DivuvoToolSelection selection, bool throws) : IDivuvoHostTool
    {
        public DivuvoToolSelection Selection { get; } = selection;

        public int Disposed { get; private set; }

        public void Clear()
        {
        }

        public void Dispose()
        {
            Disposed++;
            if (throws)
            {
                throw new InvalidOperationException("held on");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AToolThatFailsToLetGoLeavesTheOthersToFreeTheirs(int failing)
    {
        DivuvoToolSelection[] selections = [DivuvoToolSelection.PixelTnt, DivuvoToolSelection.SeaMines, DivuvoToolSelection.Booster];
        Tool[] tools = selections.Select((s, i) => new Tool(s, i == failing)).ToArray();
        var set = new DivuvoHostToolSet(tools);
        using LogCapture log = Log.Capture();

        set.Dispose();

        Assert.All(tools, t => Assert.Equal(1, t.Disposed));
        LogLine line = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_NEW_TOOL_FAULT", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("DIVUVO_NEW_TOOL_FAULT tool=" + selections[failing] + " hook=Dispose System.InvalidOperationException: held on", line.Text, StringComparison.Ordinal);
        Assert.All(selections, s => Assert.False(set.Disabled(s)));
        Assert.Equal(0, set.Faults);
    }
}
