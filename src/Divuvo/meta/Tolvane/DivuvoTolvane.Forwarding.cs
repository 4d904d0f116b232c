using System.Globalization;
using Divuvo.Meta.Analytics;
using Divuvo.Engine.Logging;
using Divuvo.Platform.Analytics;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Tolvane;

public static partial class DivuvoTolvane
{
    // Every dispatched analytics event is offered to the publisher SDK: tutorial steps and screen taps become its
    // standard game events, and a few events go to the publisher's analytics and as design events. On a desktop the
    // SDK writes what it would send to its local record file.

    /// <summary>Where the desktop SDK writes its deliveries; none writes nothing.</summary>
    public static DivuvoLocalRecordFile? PublisherFile { get; set; }

    /// <summary>The two analytics services that forwarded events reach: the publisher's own and the app-analytics
    /// back end.</summary>
    private static readonly string[] s_publisherServices = ["Pindrel", "AppMetrica"];

    /// <summary>The analytics services registered with the SDK; on a desktop the two forwarded to, which write to the
    /// record file. None skips the services (the design event is still sent).</summary>
    public static IReadOnlyList<IDivuvoTolvaneAnalyticsService>? AnalyticsServices { get; set; } =
        [
            new DivuvoRecordedAnalyticsService(s_publisherServices[0], DivuvoTolvaneBackEnd.Pindrel),
            new DivuvoRecordedAnalyticsService(s_publisherServices[1], DivuvoTolvaneBackEnd.Metrics),
        ];

    /// <summary>The design-event back end (id, value); on a desktop a line of the record file.</summary>
    public static Action<string, float> DesignEventBackEnd { get; set; } = RecordDesignEvent;

    public static void StandardEvent(string name, DivuvoAnalyticsParameter[] parameters, int count)
    {
        if (!PublisherRowsOn)
        {
            return;
        }

        if (name == "tutorial_step" || name == "ui_tap" || PublisherForwards(name, parameters, count))
        {
            StandardEvent(name, Parameters(parameters, count));
        }
    }

    private static void StandardEvent(string name, Dictionary<string, object?> values)
    {
        if (name == "tutorial_step")
        {
            string step = ValueText(values, "step") ?? "unknown";
            string? result = ValueText(values, "result");
            if (result is "done" or "auto_passed")
            {
                PublisherFile?.Append(Record("standard", "tutorial_step_completed", "step", step));
            }
            else if (result == "skipped")
            {
                PublisherFile?.Append(Record("standard", "tutorial_step_skipped", "step", step));
            }
        }
        else if (name == "ui_tap" && ValueText(values, "screen") is { } screen)
        {
            PublisherFile?.Append(Record("standard", "screen_action", "screen", screen, "action", ValueText(values, "element") ?? "tap", "level",
                Level.ToString(CultureInfo.InvariantCulture)));
        }

        if (PublisherForwards(name, values))
        {
            SendToPublisher(name, values);
        }
    }

    /// <summary>A forwarded event to the two analytics services, without the hub's bookkeeping keys, and as a design
    /// event built from the full map. A failing service or design event is logged and the others still go.</summary>
    private static void SendToPublisher(string name, Dictionary<string, object?> values)
    {
        if (!StatisticsOn)
        {
            return;
        }

        var payload = new Dictionary<string, object?>(values, StringComparer.Ordinal);
        payload.Remove("run_id");
        payload.Remove("seq");
        if (AnalyticsServices is { } services)
        {
            foreach (IDivuvoTolvaneAnalyticsService service in services)
            {
                if (Array.IndexOf(s_publisherServices, service.Name) < 0)
                {
                    continue;
                }

                try
                {
                    SendWithoutGlobalConflicts(service, Sdk.GlobalParameters, name, payload);
                }
                catch (Exception exception)
                {
                    Log.Warning("DIVUVO_TOLVANE publisher_event_failed service=" + service.Name + " " + exception.GetType().Name);
                }
            }
        }

        if (DesignEventId(name, values, out float value) is { } id)
        {
            try
            {
                DesignEventBackEnd(id, value);
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_TOLVANE design_event_failed " + exception.GetType().Name);
            }
        }
    }

    /// <summary>Sends the event so that no parameter of it is sent twice beside a global one of the same key: an equal
    /// value is left to the global parameter; a different one, where the service allows it, is lent to the global
    /// parameter for this one send and the old value given back afterwards, also when the send fails.</summary>
    internal static void SendWithoutGlobalConflicts(IDivuvoTolvaneAnalyticsService service, DivuvoTolvaneGlobalParameters? globals,
        string name, IReadOnlyDictionary<string, object?> payload)
    {
        var properties = new Dictionary<string, object?>(payload, StringComparer.Ordinal);
        List<KeyValuePair<string, object?>>? borrowed = null;
        if (globals is not null)
        {
            foreach (KeyValuePair<string, object?> global in globals.Snapshot(service.Name))
            {
                if (!properties.TryGetValue(global.Key, out object? own))
                {
                    continue;
                }

                if (SameValue(own, global.Value))
                {
                    properties.Remove(global.Key);
                }
                else if (service.Initialized)
                {
                    properties.Remove(global.Key);
                    (borrowed ??= []).Add(global);
                    globals.SetForService(service.Name, global.Key, own);
                }
            }
        }

        try
        {
            service.Send(name, properties);
        }
        finally
        {
            if (borrowed is not null)
            {
                foreach (KeyValuePair<string, object?> global in borrowed)
                {
                    globals!.SetForService(service.Name, global.Key, global.Value);
                }
            }
        }
    }

    private static bool SameValue(object? a, object? b) => string.Equals(
        Convert.ToString(a, CultureInfo.InvariantCulture) ?? "", Convert.ToString(b, CultureInfo.InvariantCulture) ?? "", StringComparison.Ordinal);

    private static void RecordDesignEvent(string id, float value)
    {
        if (Sdk.Filters.CanSend(DivuvoTolvaneBackEnd.DesignEvents, id))
        {
            PublisherFile?.Append(Record("design", id, "value", value.ToString("R", CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The desktop's stand-in for one of the SDK's analytics services: it writes what it would send (the
    /// event's parameters and the global ones it adds) to the record file.</summary>
    private sealed class DivuvoRecordedAnalyticsService(string name, DivuvoTolvaneBackEnd backEnd) : IDivuvoTolvaneAnalyticsService
    {
        public string Name => name;

        public bool Initialized => Ready;

        public void Send(string eventName, IReadOnlyDictionary<string, object?> properties)
        {
            if (PublisherFile is not { Enabled: true } file || !Sdk.Filters.CanSend(backEnd, eventName))
            {
                return;
            }

            var line = new System.Text.StringBuilder("{\"service\":");
            AppendJson(line, name);
            line.Append(",\"event\":");
            AppendJson(line, eventName);
            line.Append(",\"params\":");
            AppendMap(line, properties);
            line.Append(",\"globals\":");
            AppendMap(line, Sdk.GlobalParameters?.Snapshot(name) ?? []);
            file.Append(line.Append('}').ToString());
        }

        private static void AppendMap(System.Text.StringBuilder line, IEnumerable<KeyValuePair<string, object?>> map)
        {
            line.Append('{');
            bool first = true;
            foreach (KeyValuePair<string, object?> pair in map)
            {
                line.Append(first ? "" : ",");
                first = false;
                AppendJson(line, pair.Key);
                line.Append(':');
                AppendJson(line, Convert.ToString(pair.Value, CultureInfo.InvariantCulture));
            }

            line.Append('}');
        }
    }

    private static bool PublisherForwards(string name, DivuvoAnalyticsParameter[] parameters, int count) => name switch
    {
        "shipyard" or "world_visit" or "plane_mode_enter" or "plane_mode_exit" => true,
        "world_event" or "tool_use" => true,
        _ => false,
    };

    public static bool PublisherForwards(string name, IReadOnlyDictionary<string, object?> values) => name switch
    {
        "shipyard" or "world_visit" or "plane_mode_enter" or "plane_mode_exit" => true,
        "world_event" => ValueText(values, "source") is "beast" or "world_button",
        "tool_use" => ValueText(values, "content_id") == "ufo",
        _ => false,
    };

    /// <summary>The event's parameters as a key-value map: texts, 64-bit integers and doubles; a repeated key keeps
    /// the later value.</summary>
    public static Dictionary<string, object?> Parameters(DivuvoAnalyticsParameter[] parameters, int count)
    {
        var map = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            DivuvoAnalyticsParameter p = parameters[i];
            map[p.Key] = p.Kind switch
            {
                DivuvoAnalyticsValueKind.Integer => p.IntegerValue,
                DivuvoAnalyticsValueKind.Double => p.DoubleValue,
                _ => p.StringValue,
            };
        }

        return map;
    }

    public static string? DesignEventId(string name, IReadOnlyDictionary<string, object?> values, out float value)
    {
        value = 0;
        switch (name)
        {
            case "shipyard":
                string action = ValueText(values, "action") ?? "unknown";
                switch (action)
                {
                    case "open":
                        return "Shipyard:open:" + DesignPart(ValueText(values, "from"));
                    case "launch":
                        value = ValueNumber(values, "parts");
                        return "Shipyard:launch:" + DesignPart(ValueText(values, "verdict"));
                    case "close":
                        value = ValueNumber(values, "duration_s");
                        return "Shipyard:close:" + DesignPart(ValueText(values, "end_reason"));
                    default:
                        return "Shipyard:" + DesignPart(action);
                }

            case "world_visit":
                value = ValueNumber(values, "duration_s");
                return "WorldVisit:" + DesignPart(ValueText(values, "world"));
            case "world_event" when ValueText(values, "source") == "beast":
                return "Beast:" + DesignPart(ValueText(values, "event")) + ":" + DesignPart(ValueText(values, "result"));
            case "world_event" when ValueText(values, "source") == "world_button":
                return "WorldButton:" + DesignPart(ValueText(values, "event"));
            case "tool_use" when ValueText(values, "content_id") == "ufo":
                value = ValueNumber(values, "abducted");
                return "Ufo:flight";
            case "plane_mode_enter":
                value = ValueNumber(values, "n_lifetime");
                return "Plane:enter:" + DesignPart(ValueText(values, "access"));
            case "plane_mode_exit":
                value = ValueNumber(values, "duration_s");
                return "Plane:exit";
            default:
                return null;
        }
    }

    public static string DesignPart(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "unknown";
        }

        var part = new char[Math.Min(64, text.Length)];
        for (int i = 0; i < part.Length; i++)
        {
            char c = text[i];
            part[i] = char.IsAsciiLetterOrDigit(c) || c is ' ' or '!' or '(' or ')' or '-' or '.' or '_' or '?' ? c : '_';
        }

        return new string(part);
    }

    private static string? ValueText(IReadOnlyDictionary<string, object?> values, string key) =>
        values.TryGetValue(key, out object? value) && value is not null ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    private static float ValueNumber(IReadOnlyDictionary<string, object?> values, string key)
    {
        string? text = ValueText(values, key);
        const NumberStyles style = NumberStyles.Float;
        return text is not null && float.TryParse(text, style, CultureInfo.InvariantCulture, out float number) ? number : 0;
    }

    private static string Record(string kind, string name, params string[] pairs)
    {
        var line = new System.Text.StringBuilder("{\"kind\":");
        AppendJson(line, kind);
        line.Append(",\"name\":");
        AppendJson(line, name);
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            line.Append(',');
            AppendJson(line, pairs[i]);
            line.Append(':');
            AppendJson(line, pairs[i + 1]);
        }

        return line.Append('}').ToString();
    }

    private static void AppendJson(System.Text.StringBuilder line, string? value)
    {
        line.Append('"');
        foreach (char c in value ?? "")
        {
            if (c is '"' or '\\')
            {
                line.Append('\\');
            }

            if (c < ' ')
            {
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                continue;
            }

            line.Append(c);
        }

        line.Append('"');
    }
}
