/*
 * Drives two entry points of DivuvoTolvane against scripted services that record what they
 * receive. The first test calls SendWithoutGlobalConflicts directly, with a service that looks up
 * the "world" global while it is being called, since the lent value exists only then. The second
 * installs an SDK, a service list and a design back end in static members, sends through
 * StandardEvent and reads both the recorders and the captured log. Those statics are shared by the
 * whole process, so the test saves them first and puts them back in a finally block.
 */
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>Forwarded events and the publisher's analytics services: an event parameter that clashes with a global one
/// is left to the global or lent to it for one send, the bookkeeping keys never reach a service, and a failing service
/// or design event is logged while the rest still go.</summary>
[Collection("ShipDataStatics")]
public sealed class PublisherForwardingTests
{
    /// <summary>
    /// Pass `globals` only where the test needs to see the global value during a send; without it
    /// the recorded world is null.
    /// </summary>
    private sealed class ScriptedService(string name, bool initialized, DivuvoTolvaneGlobalParameters? globals = null) : IDivuvoTolvaneAnalyticsService
    {
        public readonly List<(string Event, Dictionary<string, object?> Properties, object? GlobalWorld)> Sent = [];
        public bool Fails;
        public string Name => name;
        public bool Initialized => initialized;

        public void Send(string eventName, IReadOnlyDictionary<string, object?> properties)
        {
            object? world = globals?.Snapshot(name).FirstOrDefault(p => p.Key == "world").Value;
            // The properties are copied, so the record shows them as they were at the call. It is
            // added before the throw below, which lets a failed send still be counted and
            // inspected.
            Sent.Add((eventName, new Dictionary<string, object?>(properties), world));
            if (Fails)
            {
                throw new InvalidOperationException("send failed");
            }
        }
    }

    /// <summary>
    /// In row two the event says "moon" and the global "reef": the event loses its "world" and the
    /// global reads "moon" during the send. In row three the service is not initialised, so nothing
    /// is lent: the event keeps "moon" and the global stays "reef".
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, string> Clashes => new()
    {
        // event world, global world, service initialised, send fails → event keeps "world", global during the send
        { "reef", "reef", true, false, false, "reef" },
        { "moon", "reef", true, false, false, "moon" },
        { "moon", "reef", false, false, true, "reef" },
        { "moon", "reef", true, true, false, "moon" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_parameter_that_clashes_with_a_global_one_is_left_to_it_or_lent_to_it_for_one_send(
        string eventWorld, string globalWorld, bool initialized, bool fails, bool eventKeepsWorld, string globalDuringSend)
    {
        var globals = new DivuvoTolvaneGlobalParameters();
        globals.Set("world", globalWorld, ["Pindrel"]);
        globals.Set("player_level", 4L, ["Pindrel"]);
        var service = new ScriptedService("Pindrel", initialized, globals) { Fails = fails };
        // "player_level" equals its global and must be dropped from the event, while "duration_s"
        // has no global and must pass through.
        var payload = new Dictionary<string, object?> { ["world"] = eventWorld, ["player_level"] = 4L, ["duration_s"] = 12L };

        void Send() => DivuvoTolvane.SendWithoutGlobalConflicts(service, globals, "world_visit", payload);
        if (fails)
        {
            // The exception has to reach the caller; the checks after it then show that the global
            // was restored on that path too.
            Assert.Throws<InvalidOperationException>(Send);
        }
        else
        {
            Send();
        }

        var (_, properties, worldDuringSend) = Assert.Single(service.Sent);
        Assert.Equal(eventKeepsWorld, properties.ContainsKey("world"));
        Assert.False(properties.ContainsKey("player_level"), "a parameter equal to its global one is sent twice");
        Assert.Equal(12L, properties["duration_s"]);
        Assert.Equal(globalDuringSend, worldDuringSend);
        // The global parameter always has its own value back, also after a failed send.
        Assert.Equal(globalWorld, globals.Snapshot("Pindrel").Single(p => p.Key == "world").Value);
        // The caller's dictionary must stay as it was: leaving "world" out of the sent properties
        // may not remove it from the payload.
        Assert.Equal(eventWorld, payload["world"]);
    }

    [Fact]
    public void A_forwarded_event_reaches_only_the_two_services_without_bookkeeping_and_a_failure_stops_no_other_delivery()
    {
        DivuvoTolvaneSdk sdkBefore = DivuvoTolvaneSdk.Shared;
        IReadOnlyList<IDivuvoTolvaneAnalyticsService>? servicesBefore = DivuvoTolvane.AnalyticsServices;
        Action<string, float> designBefore = DivuvoTolvane.DesignEventBackEnd;
        try
        {
            var sdk = new DivuvoTolvaneSdk(() => 0, null);
            var routine = sdk.InitializeRoutine();
            // Initialisation is an enumerator that advances only when stepped, so it is run to its
            // end before the SDK is installed.
            while (routine.MoveNext())
            {
            }

            DivuvoTolvaneSdk.Shared = sdk;
            // The failing service stands first in the list, so the delivery to `metrics` behind it
            // proves that the loop went on.
            var pindrel = new ScriptedService("Pindrel", true) { Fails = true };
            var metrics = new ScriptedService("AppMetrica", true);
            var other = new ScriptedService("Other", true);
            DivuvoTolvane.AnalyticsServices = [pindrel, other, metrics];
            var designs = new List<(string Id, float Value)>();
            DivuvoTolvane.DesignEventBackEnd = (id, value) =>
            {
                // Recording before throwing lets one back end prove both that the design event
                // arrived and that its failure was logged.
                designs.Add((id, value));
                throw new InvalidOperationException("design back end down");
            };

            using var capture = Log.Capture();
            DivuvoAnalyticsParameter[] parameters =
            [
                Text("world", "reef"), Number("duration_s", 30), Text("run_id", "r1"), Number("seq", 7),
            ];
            DivuvoTolvane.StandardEvent("world_visit", parameters, parameters.Length);

            Assert.Empty(other.Sent);
            foreach (ScriptedService service in new[] { pindrel, metrics })
            {
                var (name, properties, _) = Assert.Single(service.Sent);
                Assert.Equal("world_visit", name);
                Assert.False(properties.ContainsKey("run_id") || properties.ContainsKey("seq"), string.Join(",", properties.Keys));
                Assert.Equal(30L, properties["duration_s"]);
            }

            // The design event is built from the same parameters: the world becomes the second
            // part of its id and the 30 seconds its value.
            Assert.Equal(("WorldVisit:reef", 30f), Assert.Single(designs));
            Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_TOLVANE publisher_event_failed service=Pindrel InvalidOperationException");
            Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_TOLVANE design_event_failed InvalidOperationException");

            // An event outside the forwarded set reaches no service.
            DivuvoAnalyticsParameter[] saw = [Text("content_id", "saw")];
            DivuvoTolvane.StandardEvent("tool_use", saw, saw.Length);
            // Still the single "world_visit" from above, so "tool_use" added nothing.
            Assert.Single(metrics.Sent);
        }
        finally
        {
            DivuvoTolvaneSdk.Shared = sdkBefore;
            DivuvoTolvane.AnalyticsServices = servicesBefore;
            DivuvoTolvane.DesignEventBackEnd = designBefore;
        }
    }

    private static DivuvoAnalyticsParameter Text(string key, string value) =>
        new() { Key = key, Kind = DivuvoAnalyticsValueKind.String, StringValue = value };

    private static DivuvoAnalyticsParameter Number(string key, long value) =>
        new() { Key = key, Kind = DivuvoAnalyticsValueKind.Integer, IntegerValue = value };
}
