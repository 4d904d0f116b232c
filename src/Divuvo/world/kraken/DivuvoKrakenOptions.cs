using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.World.Kraken;

// The kraken's launch options, read once: the test plan ("wake", "grip" or "take" a few seconds in), the clip, the
// skip, repel and test-field times, the anger, and a reset of the stored record.
internal sealed class DivuvoKrakenOptions
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenOptions(DivuvoKraken kraken) => _kraken = kraken;

    internal float QaAnger => _qaAnger;

    internal float QaAt => _qaAt;

    internal float QaRepelAt => _qaRepelAt;

    /// <summary>Seconds into the grip at which a test lift field is laid over the ship; -1 for none.</summary>
    internal float QaTugAt => _qaTugAt;

    private float _qaAt = 3f;
    private float _qaRepelAt = -1f;
    private float _qaTugAt = -1f;
    private float _qaSkipAt = -1f;
    private float _qaAnger = -1f;
    private bool _optionsRead;
    private string? _qaPlan;

    private string? _qaClip;
    private bool _slideFree;
    private int _battleWater = DivuvoKrakenLooks.BattleWater;

    /// <summary>The ship may slide off the shelf without the slide counting as the pull's progress (a test's switch).</summary>
    internal bool SlideFree => _slideFree;

    /// <summary>The battle water's mode: 1 the front water lit, 2 the back, 3 both (the default), 6 the front plain, 0 none.</summary>
    internal int BattleWater => _battleWater;

    /// <summary>The test cap on the ocean spray particles during a fight at the surface (32..4096), -1 for none.</summary>
    internal int BattleSpray => _battleSpray;

    private int _battleSpray = -1;

    /// <summary>The test plan: "wake", "grip" or "take"; null without one.</summary>
    internal string? Plan => _qaPlan;

    /// <summary>The clip the launch option asks for: "full", "short", or null for the record's choice.</summary>
    internal string? Clip => _qaClip;

    internal void ReadOptions()
    {
        if (_optionsRead)
        {
            return;
        }

        _optionsRead = true;
        if (Option("divuvo_kraken_reset") == "1")
        {
            _kraken.Record.Forget();
            Log.Info("DIVUVO_KRAKEN reset by=launch_extra");
        }

        string? plan = Option("divuvo_kraken");
        if (plan is "wake" or "grip" or "take")
        {
            _qaPlan = plan;
        }
        else if (plan is not null)
        {
            Log.Warning("DIVUVO_KRAKEN option ignored name=divuvo_kraken value=" + plan);
        }

        _qaAt = Number("divuvo_kraken_at", _qaAt, 0f, 600f);
        _qaClip = Option("divuvo_kraken_clip") is "full" or "short" ? Option("divuvo_kraken_clip") : null;
        _qaSkipAt = Number("divuvo_kraken_skip_at", -1f, 0f, 60f);
        _qaRepelAt = Number("divuvo_kraken_repel_at", -1f, 0f, 600f);
        _qaTugAt = Number("divuvo_kraken_tug_at", -1f, 0f, 600f);
        _qaAnger = Option("divuvo_kraken_anger") is { } anger && int.TryParse(anger, NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
            ? Math.Clamp(a, 0, DivuvoKrakenRecord.MaxAnger) : -1f;
        DivuvoKrakenPresentation.Undrawn = DivuvoKrakenPresentation.ParseUndrawn(Option("divuvo_kraken_draw"));
        _slideFree = Option("divuvo_kraken_slide") == "free";
        _battleWater = DivuvoKrakenBattleWater.Parse(Option("divuvo_kraken_battle_water"));
        // The battle's render share and scale and its framing are the presentation's to apply; they are told here as
        // the presentation reads them.
        float share = Number("divuvo_kraken_battle_share", -1f, 0.1f, 0.8f), scale = Number("divuvo_kraken_battle_scale", -1f, 0.35f, 1f);
        _battleSpray = ParseBattleSpray(Option("divuvo_kraken_battle_spray"));
        int spray = _battleSpray;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_KRAKEN options plan={0} at={1:0.0} clip={2} {3} record={4} draw={5} slide={6} battle_share={7:0.00} battle_scale={8:0.00} battle_water={9} battle_spray={10} battle_frame={11}",
            _qaPlan ?? "none", _qaAt, _qaClip ?? "record", _kraken.Config().Describe(), _kraken.Record.Describe(),
            DivuvoKrakenPresentation.DescribeUndrawn(DivuvoKrakenPresentation.Undrawn), _slideFree ? "free" : "limited", share, scale,
            DivuvoKrakenBattleWater.Name(_battleWater), spray, Option("divuvo_kraken_battle_frame") == "tight" ? "tight" : "full"));
    }

    /// <summary>An integer held at 32..4096; anything else (or nothing) is no cap, -1.</summary>
    internal static int ParseBattleSpray(string? text) =>
        text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 32, 4096) : -1;

    private string? Option(string key) => Divuvo.Features.DivuvoLaunchOptions.Read(key, out _) is { } text && !string.IsNullOrWhiteSpace(text)
        ? text.Trim().ToLowerInvariant() : null;

    private float Number(string key, float fallback, float min, float max)
    {
        if (Option(key) is not { } text)
        {
            return fallback;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return Math.Clamp(value, min, max);
        }

        Log.Warning("DIVUVO_KRAKEN option ignored name=" + key + " value=" + text);
        return fallback;
    }

    /// <summary>Starts a visit <paramref name="at"/> s into the world, as the launch options "divuvo_kraken" and
    /// "divuvo_kraken_at" do (they are then not read), with the clip "divuvo_kraken_clip" names ("full" or "short";
    /// null goes by the record).</summary>
    internal void SetTestPlan(string plan, float at, string? clip = null)
    {
        _optionsRead = true;
        _qaPlan = plan;
        _qaAt = at;
        _qaClip = clip is "full" or "short" ? clip : null;
    }

    /// <summary>The anger the next visit plans its arms with, as the launch option "divuvo_kraken_anger" gives it.</summary>
    internal void SetTestAnger(int anger) => _qaAnger = Math.Clamp(anger, 0, DivuvoKrakenRecord.MaxAnger);

    /// <summary>When the launch option skips the kraken's visit; -1 when it does not.</summary>
    internal float QaSkipAt => _qaSkipAt;
}
