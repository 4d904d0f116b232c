/*
 * Presses the keys of a built HUD and compares the analytics events that come out with an exact,
 * ordered list. The constructor puts a hub of the test's own into the shared static slot, with a
 * Recorder as its sink, and the Recorder turns each event into one line of text in _events. The
 * test reads that list after the main bar, clears it, then reads it again after the settings
 * sheet. Dispose puts the earlier hub back, so later tests don't write into this list.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Settings;
using Divuvo.Hud.Template;
using Divuvo.Meta.Analytics;

namespace Divuvo.Tests.Hud;

/// <summary>What the built HUD tells analytics when a player presses it: each main-bar key but pause, restart and
/// the two world keys sends its tap, and the settings sheet sends its row taps and the changes of the switches and
/// the graphics choice (a choice that changes nothing sends nothing).</summary>
[Collection("ShipDataStatics")]
public sealed class HudAnalyticsTapTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the shared
    /// hub; read any later, it would hold the test's own hub.
    /// </summary>
    private readonly DivuvoAnalyticsHub _previous = DivuvoAnalytics.Shared;
    private readonly List<string> _events = [];
    private double _now;

    public HudAnalyticsTapTests()
    {
        // Each reading moves the clock on by 5 (5, 10, 15), so no two readings are equal, and the
        // date is fixed.
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => _now += 5, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DivuvoAnalytics.Shared.AddSink(new Recorder(_events));
    }

    public void Dispose()
    {
        DivuvoAnalytics.Shared = _previous;
        _app.Dispose();
    }

    [Fact]
    public void TheMainBarsKeysAndTheSettingsSheetSendTheirTapsAndChanges()
    {
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        // With every action null, the taps expected below can't come from a bound handler.
        hud.MainView!.Bind(new DivuvoHudMainActions(null, null, null, null, null, null, null, null, null, null, null, null));
        foreach (DivuvoHudMainControl control in Enum.GetValues<DivuvoHudMainControl>())
        {
            hud.MainView.ButtonOf(control)!.Button!.OnClick.Invoke();
        }

        Assert.Equal(["ui_tap element=settings screen=hud", "ui_tap element=refill screen=hud", "ui_tap element=camera screen=hud",
            "ui_tap element=control screen=hud", "ui_tap element=favorites screen=hud", "ui_tap element=ships screen=hud", "ui_tap element=tools screen=hud",
            "ui_tap element=focus_mode screen=hud"], _events);

        _events.Clear();
        // The setters write back to these locals, so the getters return the new value: the first
        // Choose(1) goes from 0 to 1 and is logged as auto to low, the second finds 1 already set
        // and adds no line.
        bool sound = true, fps = false;
        int quality = 0;
        DivuvoHudSettingsView settings = hud.Settings!;
        settings.Bind(new DivuvoHudSettingsActions(() => sound, on => sound = on, () => fps, on => fps = on, () => quality, q => quality = q, () => { },
            _ => { }));
        settings.Activate("sound");
        settings.Activate("show_fps");
        settings.Activate("quality");
        settings.Choose(1);
        settings.Choose(1);

        Assert.Equal(["setting_change key=sound from=on to=off", "setting_change key=show_fps from=off to=on", "ui_tap element=quality screen=settings",
            "setting_change key=quality from=auto to=low"], _events);
        EngineObject.DestroyImmediate(hud.GameObject);
    }

    private sealed class Recorder(List<string> events) : IDivuvoAnalyticsSink
    {
        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            // Only the first parameterCount entries are read, as the array may be longer. A
            // repeated key would throw here, as would a missing one in the lookups below.
            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            events.Add(name == "ui_tap"
                ? "ui_tap element=" + p["element"].StringValue + " screen=" + p["screen"].StringValue
                : name + " key=" + p["key"].StringValue + " from=" + p["from"].StringValue + " to=" + p["to"].StringValue);
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }
}
