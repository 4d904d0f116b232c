using System.Numerics;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>A fault that puts the game into its error state is reported with the stage it struck in: in the middle of
/// a world tool's stroke it is the tool's, otherwise the running game's.</summary>
[Collection("ShipDataStatics")]
public sealed class ErrorAnalyticsTests
{
    private sealed class Errors : IDivuvoAnalyticsSink
    {
        public readonly List<string> Stages = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "native_error")
            {
                Stages.Add(parameters.AsSpan(0, parameterCount).ToArray().Single(p => p.Key == "stage").StringValue!);
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowTheory]
    [InlineData(true, "tool")]
    [InlineData(false, "runtime")]
    public void A_fault_during_a_tool_stroke_is_the_tools_and_otherwise_the_running_games(bool strokeHeld, string stage)
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var errors = new Errors();
        DivuvoAnalytics.Shared.AddSink(errors);
        using var window = new HudWindow();
        Divuvo.Host.DivuvoHost host = window.Harness.Host;
        if (strokeHeld)
        {
            host.Features.ToolWorld.Input!.SelectTool(DivuvoToolSelection.Smash);
            host.Features.ToolWorld.Input!.OnPointerGestureBegin(5, new Vector2(640f, 360f), default, false);
            Assert.True(host.Features.ToolWorld.Input!.ActiveGesture.IsActive, "the stroke did not begin");
        }

        host.EnterError(new InvalidOperationException("scripted fault"));
        Assert.Equal([stage], errors.Stages);
    }
}
