using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Meta;

/// <summary>A visit to the tools page in analytics, as a player makes it by mouse: opened from the Tools key, a page
/// turned, a tool picked (which closes the page): one tools_visit with the pages seen, the pages there are and the pick;
/// a visit closed without a pick says so.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsToolsVisitWindowTests
{
    private sealed class Visits : IDivuvoAnalyticsSink
    {
        public readonly List<(long OpenMs, long Seen, long Count, long Picked)> Rows = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name != "tools_visit")
            {
                return;
            }

            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            Rows.Add((p["open_ms"].IntegerValue, p["pages_seen"].IntegerValue, p["count"].IntegerValue, p["picked"].IntegerValue));
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowFact]
    public void AVisitCountsThePagesSeenAndWhetherAToolWasPicked()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        var visits = new Visits();
        DivuvoAnalytics.Shared.AddSink(visits);
        var tools = hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!.Button!;

        pointer.Click(tools);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Tools && hud.ToolsView is { PageCount: > 1 }, "the tools page with more than one page");
        DivuvoHudToolsView view = hud.ToolsView!;
        int pages = view.PageCount;
        pointer.Click(view.NextButton!);
        harness.RunUntil(() => view.Page == 1, "the second page");
        DivuvoHudToolCellView cell = view.Cells.ToArray().First(c => c.GameObject.ActiveInHierarchy && c.BoundIndex >= 0);
        pointer.Click(cell.CardButton!);
        harness.RunUntil(() => visits.Rows.Count == 1, "the visit reported once the page closed");
        Assert.Equal((2L, (long)pages, 1L), (visits.Rows[0].Seen, visits.Rows[0].Count, visits.Rows[0].Picked));
        Assert.True(visits.Rows[0].OpenMs > 0, "the visit took no time: " + visits.Rows[0].OpenMs);

        pointer.Click(tools);
        harness.RunUntil(() => hud.ModalPage == DivuvoHudModalPage.Tools, "the tools page again");
        pointer.Click(hud.ModalCloseButton!.Button!); // closed with its cross, nothing picked
        harness.RunUntil(() => visits.Rows.Count == 2, "the second visit reported");
        Assert.Equal(0L, visits.Rows[1].Picked);
    }
}
