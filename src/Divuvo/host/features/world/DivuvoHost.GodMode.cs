using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.World;
using Divuvo.Hud.God;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// God mode: one law of the sea at a time. The law's setting targets go to the session one step at a time (up to 16
// a frame), ramped steps moving on each whole second of the law; settings a law no longer holds are given back to
// their base values first, in a fixed order. The sea's colours blend over 1.5 s towards the law's, and back.
public sealed partial class DivuvoHost
{
    public const string GodModeLaunchKey = "divuvo_god_law";
    public const float GodModeTintSeconds = 1.5f;
    public const string GodModeHintsSeenPreference = "DivuvoMvp.GodMode.HintsSeen.v1";
    private const int GodModeDirectStepsPerFrame = 16;

    /// <summary>The order in which settings a law no longer holds are given back.</summary>
    public static readonly SettingId[] GodModeRestoreOrder =
    [
        SettingId.BondDamping, SettingId.BondStiffness, SettingId.LeakRate, SettingId.SeepSpeed, SettingId.BuoyancyScale,
        SettingId.SeaWarmth, SettingId.BondStrength,
    ];


    internal string _godLaw = DivuvoGodCardCatalog.NoneId;
    internal bool _godLawFromLaunchKey;
    internal bool _godModeLaunchKeyRead;
    internal ulong _godModeSession;
    internal readonly Dictionary<SettingId, double> _godModeWritten = new();
    internal readonly Dictionary<SettingId, double> _godModeSessionValue = new();
    internal float _godLawClock;
    internal ulong _godLawStartTick = ulong.MaxValue;
    internal string _godTintLaw = DivuvoGodCardCatalog.NoneId;
    internal float _godTintProgress = 1f;
    internal float _godTintProgressWritten = -1f;
    internal ref Vector4 _godSeaFromDeep => ref _outsideLayout.GodSeaFromDeep;
    internal ref Vector4 _godSeaFromShallow => ref _outsideLayout.GodSeaFromShallow;
    internal bool _godSeaActive;
    internal Material? _godSeaMaterial;
    internal Hud.God.DivuvoGodModePageView? _godModePage;
    internal Hud.God.DivuvoGodModeBadgeView? _godModeBadge;
    internal int _godModeViewSearchFrame = -1000;
    internal bool _godModeViewsFailed;
    internal string? _godModeHintDue;

    public string GodModeLaw => _godLaw;

    public bool GodModeDeadSeaOn => _godLaw == "dead_sea";

    /// <summary>A law may be chosen: a running session outside plane mode, the lesson neither running nor armed.</summary>
    public bool GodModeAvailable => _state == AppState.Running && _session is not null && !_features.Tutorial.IsRunning && !_features.Tutorial.Armed
        && !PlaneGame;

    /// <summary>0 while the sea shows its own colours; else how far the blend towards (or back from) a law's colours has come.</summary>
    public float GodModeTintShare => !_godSeaActive ? 0f : _godTintLaw == DivuvoGodCardCatalog.NoneId ? 1f - _godTintProgress : _godTintProgress;

    /// <summary>The god-mode page in the world panel (none before the HUD is there).</summary>
    internal Hud.God.DivuvoGodModePageView? GodModePage => _godModePage;

    internal Hud.God.DivuvoGodModeBadgeView? GodModeBadge => _godModeBadge;

    /// <summary>Chooses a law ("none" ends the law in force, with <paramref name="endReasonForOld"/>); false for an
    /// unknown law or when god mode is not available.</summary>
    public bool GodModeSelect(string? law, string endReasonForOld)
    {
        DivuvoGodCardCatalog.Card? card = DivuvoGodCardCatalog.Find(law);
        if (card is null || (card.Id != DivuvoGodCardCatalog.NoneId && !GodModeAvailable))
        {
            return false;
        }

        if (card.Id == _godLaw)
        {
            return true;
        }

        string old = _godLaw;
        if (old != DivuvoGodCardCatalog.NoneId)
        {
            GodModeAnalyticsOff(old, card.Id == DivuvoGodCardCatalog.NoneId ? endReasonForOld : "switch");
        }

        _godLaw = card.Id;
        _godLawFromLaunchKey = false;
        _godLawClock = 0f;
        _godLawStartTick = ulong.MaxValue;
        WorldSettingsAfterGodLawChange();
        if (card.Id != DivuvoGodCardCatalog.NoneId)
        {
            GodModeAnalyticsPick(card, old);
            GodModeScheduleHint(card);
        }

        Log.Info("DIVUVO_GOD_MODE law=" + card.Id + " from=" + old + " session=" + (_session?.SessionId ?? 0).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public void GodModeSetDeadSea(bool on) => GodModeSelect(on ? "dead_sea" : DivuvoGodCardCatalog.NoneId, "player");

    /// <summary>Ends the law in force; the pump gives its settings back.</summary>
    public void GodModeSwitchOff(string endReason)
    {
        if (_godLaw == DivuvoGodCardCatalog.NoneId)
        {
            return;
        }

        GodModeAnalyticsOff(_godLaw, endReason);
        Log.Info("DIVUVO_GOD_MODE law=none from=" + _godLaw + " reason=" + endReason);
        _godLaw = DivuvoGodCardCatalog.NoneId;
        _godLawFromLaunchKey = false;
        _godLawClock = 0f;
        _godLawStartTick = ulong.MaxValue;
        WorldSettingsAfterGodLawChange();
    }

    private void GodModeReadLaunchKey()
    {
        _godModeLaunchKeyRead = true;
        string? id = ReadLaunchOption(GodModeLaunchKey)?.Trim();
        DivuvoLaunchOptions.ReportUnless(DivuvoGodCardCatalog.Find(id) is not null, GodModeLaunchKey, id, GodLawChoices, _godLaw);
        if (!DivuvoGodCardCatalog.IsLaw(id) || !GodModeAvailable)
        {
            return;
        }

        _godLaw = id!;
        _godLawFromLaunchKey = true;
        _godLawClock = 0f;
        _godLawStartTick = ulong.MaxValue;
        WorldSettingsAfterGodLawChange();
        Log.Info("DIVUVO_GOD_MODE law=" + id + " from=launch_key");
    }

    /// <summary>The per-frame god mode: views, the sea's tint, the law's clock and the pump.</summary>
    internal void UpdateGodMode()
    {
        EnsureGodModeViews();
        UpdateGodModeTint();
        if (_state == AppState.Error)
        {
            GodModeSwitchOff("error");
            return;
        }

        if (_state != AppState.Running || _session is not { } session)
        {
            return;
        }

        if (!_godModeLaunchKeyRead)
        {
            GodModeReadLaunchKey();
        }

        // The lesson plays on the sea as it is.
        if (_godLaw != DivuvoGodCardCatalog.NoneId && (_features.Tutorial.IsRunning || _features.Tutorial.Armed))
        {
            GodModeSwitchOff("tutorial");
        }

        if (session.SessionId != _godModeSession)
        {
            GodModeBeginSession();
        }

        if (_godLaw != DivuvoGodCardCatalog.NoneId)
        {
            ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
            if (_godLawStartTick == ulong.MaxValue || _godLawStartTick > tick)
            {
                _godLawStartTick = tick;
            }

            _godLawClock = (tick - _godLawStartTick) / 64f;
        }

        if (!PlaneGame)
        {
            GodModePumpSteps();
        }
    }

    /// <summary>A new session: the base values of every setting a law may change are read afresh.</summary>
    private void GodModeBeginSession()
    {
        _godModeSession = _session?.SessionId ?? 0;
        _godModeWritten.Clear();
        _godModeSessionValue.Clear();
        _godModeCommandPending = false;
        _godModeRetryAt = 0;
        _godLawClock = 0f;
        _godLawStartTick = ulong.MaxValue;
        if (LibraryView is not { } native)
        {
            return;
        }

        foreach (SettingId setting in DivuvoGodCardCatalog.Settings)
        {
            try
            {
                _godModeSessionValue[setting] = native.GetSettingDescriptor(setting).EffectiveValue;
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                Log.Warning("DIVUVO_GOD_MODE base unreadable setting=" + setting + " " + exception.Message);
            }
        }
    }

    /// <summary>A new session under a law: its base values are read and the law's targets go to it at once, so the
    /// ship settles under the law. Under the owned runtime the pump stages them instead.</summary>
    internal void ApplyGodModeOnSessionCreated()
    {
        if (_session is not { } session)
        {
            return;
        }

        GodModeBeginSession();
        if (_godLaw == DivuvoGodCardCatalog.NoneId || _features.Tutorial.Armed || PlaneGame || session.RuntimeTransportEnabled
            || DivuvoGodCardCatalog.Find(_godLaw) is not { } card)
        {
            return;
        }

        foreach (DivuvoGodCardCatalog.Step step in card.Steps)
        {
            double target = GodModeTarget(step);
            if (Commands.RequestSetting(step.Setting, target, out _) == Result.Ok)
            {
                _godModeWritten[step.Setting] = target;
            }
        }

        Log.Info("DIVUVO_GOD_MODE applied law=" + _godLaw + " path=load " + GodModeDescribeWritten() + " session="
            + session.SessionId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>What the world's own settings make of a setting; NaN when the world leaves it (always in the open sea).</summary>
    internal double WorldBaseSettingValue(SettingId setting)
    {
        if (_world.IsSea)
        {
            return double.NaN;
        }

        // The frost's strength moves with the frost clock; a law that ends gives back the frost's current step.
        if (setting == SettingId.BondStrength && _features.Frost.Record is not null)
        {
            return _features.Frost.SettingValue;
        }

        double value = double.NaN;
        foreach (DivuvoWorldSetting entry in _worldSettings)
        {
            if (entry.SettingId == (uint)setting)
            {
                value = entry.Value;
            }
        }

        return value;
    }

    internal double GodModeBase(SettingId setting)
    {
        double world = WorldBaseSettingValue(setting);
        if (!double.IsNaN(world))
        {
            return world;
        }

        return _godModeSessionValue.TryGetValue(setting, out double session) ? session : setting == SettingId.SeaWarmth ? 288.15 : 1.0;
    }

    internal string GodModeShipId => SelectedShipEntry.Id ?? string.Empty;

    /// <summary>A step's value now: ramped by the law's clock, times the base for a relative step, within the
    /// setting's range, in single precision.</summary>
    internal double GodModeTarget(DivuvoGodCardCatalog.Step step)
    {
        double v = step.ValueAt(GodModeShipId, _godLawClock);
        if (step.Relative)
        {
            v *= GodModeBase(step.Setting);
        }

        if (LibraryView is { } native)
        {
            try
            {
                SettingDescriptor d = native.GetSettingDescriptor(step.Setting);
                v = Math.Clamp(v, d.MinimumValue, d.MaximumValue);
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                // The value goes unclamped; the library refuses what it cannot take.
            }
        }

        return (float)v;
    }

    internal static bool GodModeSame(double a, double b) => Math.Abs(a - b) <= Math.Max(1.0, Math.Abs(b)) * 1e-6;

    internal double GodModeCurrent(SettingId setting) => _godModeWritten.TryGetValue(setting, out double written) ? written : GodModeBase(setting);

    internal string GodModeDescribeWritten()
    {
        if (_godModeWritten.Count == 0)
        {
            return "settings=none";
        }

        var text = new System.Text.StringBuilder("settings=");
        bool first = true;
        foreach (KeyValuePair<SettingId, double> entry in _godModeWritten)
        {
            text.Append(first ? "" : ",").Append((uint)entry.Key).Append('=').Append(GodModeNumber(entry.Value));
            first = false;
        }

        return text.ToString();
    }

    /// <summary>The next setting to write: first a setting the law does not hold given back to its base (in
    /// <see cref="GodModeRestoreOrder"/>), then each step of the law whose target is not yet in force.</summary>
    internal bool GodModeNextStep(out SettingId setting, out double value)
    {
        DivuvoGodCardCatalog.Card card = DivuvoGodCardCatalog.Find(_godLaw) ?? DivuvoGodCardCatalog.NoneCard;
        foreach (SettingId restore in GodModeRestoreOrder)
        {
            if (!card.Sets(restore) && _godModeWritten.TryGetValue(restore, out double written) && !GodModeSame(written, GodModeBase(restore)))
            {
                setting = restore;
                value = GodModeBase(restore);
                return true;
            }
        }

        foreach (DivuvoGodCardCatalog.Step step in card.Steps)
        {
            double target = GodModeTarget(step);
            if (!GodModeSame(GodModeCurrent(step.Setting), target))
            {
                setting = step.Setting;
                value = target;
                return true;
            }
        }

        setting = 0;
        value = 0;
        return false;
    }

    /// <summary>Writes up to 16 steps a frame directly; a refused step waits half a second.</summary>
    private void GodModePumpSteps()
    {
        if (RuntimeLibrary is { } owned)
        {
            GodModeStageRuntimeStep(owned);
            return;
        }

        if (_godModeCommandPending || RealTime < _godModeRetryAt || LiveLibrary is null || _session is not { } session)
        {
            return;
        }

        for (int i = 0; i < GodModeDirectStepsPerFrame; i++)
        {
            if (!GodModeNextStep(out SettingId setting, out double value))
            {
                return;
            }

            Result result = Commands.RequestSetting(setting, value, out _);
            if (result != Result.Ok)
            {
                Log.Warning("DIVUVO_GOD_MODE step refused setting=" + setting + " value=" + GodModeNumber(value) + " result=" + result);
                _godModeRetryAt = RealTime + GodModeRetrySeconds;
                return;
            }

            _godModeWritten[setting] = value;
            Log.Info("DIVUVO_GOD_MODE applied setting=" + setting + " value=" + GodModeNumber(value) + " path=direct session="
                + session.SessionId.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A world setting a law holds is left to god mode.</summary>
    internal bool WorldSettingHeldByGodLaw(SettingId setting) =>
        _godLaw != DivuvoGodCardCatalog.NoneId && DivuvoGodCardCatalog.Find(_godLaw) is { } card && card.Sets(setting);

    /// <summary>The sea's own colours (deep, shallow) in this world.</summary>
    internal void GodModeWorldSeaColours(out Vector4 deep, out Vector4 shallow)
    {
        // Until the world's look is on, the sea still wears the profile's colours.
        if (!_world.IsSea && _world.Water is { } water && _worldLookApplied)
        {
            deep = DivuvoSea.ToWorking(water.DeepColor);
            shallow = DivuvoSea.ToWorking(water.ShallowColor);
            return;
        }

        // The open sea's colours are the render profile's.
        DivuvoWorldRenderProfile profile = WorldRenderProfile;
        deep = DivuvoSea.ToWorking(profile.oceanDeepColor);
        shallow = DivuvoSea.ToWorking(profile.oceanSurfaceColor);
    }

    /// <summary>The colours shown now: the blend from where the last change began towards the law's colours (or the
    /// base ones), or the base colours while no tint is managed.</summary>
    internal void GodModeShownSea(Vector4 baseDeep, Vector4 baseShallow, out Vector4 deep, out Vector4 shallow)
    {
        if (!_godSeaActive)
        {
            deep = baseDeep;
            shallow = baseShallow;
            return;
        }

        Vector4 toDeep = baseDeep, toShallow = baseShallow;
        if (DivuvoGodCardCatalog.Find(_godTintLaw) is { HasSeaColours: true } card)
        {
            toDeep = card.SeaDeep.ToUnit();
            toShallow = card.SeaShallow.ToUnit();
        }

        float t = Math.Clamp(_godTintProgress, 0f, 1f);
        deep = Vector4.Lerp(_godSeaFromDeep, toDeep, t);
        shallow = Vector4.Lerp(_godSeaFromShallow, toShallow, t);
    }

    /// <summary>Per frame: the sea blends towards the colours of the law in force (or back) over 1.5 s.</summary>
    private void UpdateGodModeTint()
    {
        if (_worldPresentation?.Ocean is not { } ocean)
        {
            return;
        }

        GodModeWorldSeaColours(out Vector4 baseDeep, out Vector4 baseShallow);
        string wanted = PlaneGame ? DivuvoGodCardCatalog.NoneId
            : DivuvoGodCardCatalog.Find(_godLaw) is { HasSeaColours: true } ? _godLaw : DivuvoGodCardCatalog.NoneId;
        if (wanted != _godTintLaw)
        {
            GodModeShownSea(baseDeep, baseShallow, out _godSeaFromDeep, out _godSeaFromShallow);
            _godTintLaw = wanted;
            _godTintProgress = 0f;
            _godTintProgressWritten = -1f;
        }

        if (!_godSeaActive && wanted == DivuvoGodCardCatalog.NoneId)
        {
            return;
        }

        _godSeaActive = true;
        _godTintProgress = MathF.Min(1f, _godTintProgress + (float)App.Time.UnscaledDeltaTime / GodModeTintSeconds);
        if (MathF.Abs(_godTintProgress - _godTintProgressWritten) < 1e-6f && ReferenceEquals(ocean.WaterMaterials[0], _godSeaMaterial))
        {
            return;
        }

        GodModeShownSea(baseDeep, baseShallow, out Vector4 deep, out Vector4 shallow);
        TintSeaMaterials(ocean.SeaMaterials, deep, shallow);
        _godSeaMaterial = ocean.WaterMaterials[0];
        _godTintProgressWritten = _godTintProgress;
        if (wanted == DivuvoGodCardCatalog.NoneId && _godTintProgress >= 1f)
        {
            _godSeaActive = false;
        }
    }

    internal static void TintSeaMaterials(Material?[] materials, Vector4 deep, Vector4 shallow)
    {
        foreach (Material? material in materials)
        {
            if (material is not null)
            {
                material.SetVector(DivuvoSea.Deep, DivuvoSea.ToWorking(deep));
                material.SetVector(DivuvoSea.Shallow, DivuvoSea.ToWorking(shallow));
            }
        }
    }

    /// <summary>Installs the god-mode page in the world panel and the badge under the top row, once the HUD is there.</summary>
    private void EnsureGodModeViews()
    {
        if (_godModePage is not null && !StandsOnTemplateHud(_godModePage))
        {
            _godModePage = null;
        }

        if (_godModeBadge is not null && !StandsOnTemplateHud(_godModeBadge))
        {
            _godModeBadge = null;
        }

        if (_godModeViewsFailed || (_godModePage is not null && _godModeBadge is not null) || !HudViewSearchDue(ref _godModeViewSearchFrame))
        {
            return;
        }

        if (TemplateHud is not { EnvironmentView: { } environment, MainView: not null } hud)
        {
            return;
        }

        try
        {
            var hooks = new Hud.God.DivuvoGodModeHooks
            {
                Law = () => GodModeLaw,
                Available = () => GodModeAvailable,
                Select = GodModeSelect,
                ClosePanelAfterPick = GodModeClosePanelAfterPick,
                PlaneGame = () => PlaneGame,
                AnalyticsTap = GodModeAnalyticsTap,
                BadgeAllowed = () => GodModeBadgeAllowed,
                OpenPageFromBadge = GodModeOpenPageFromBadge,
                HintWaiting = () => GodModeHintWaiting,
                TakeHint = GodModeTakeHint,
            };
            _godModePage ??= Hud.God.DivuvoGodModePageView.Create(hooks, environment);
            _godModeBadge ??= Hud.God.DivuvoGodModeBadgeView.Create(hooks, hud);
            Log.Info("DIVUVO_GOD_MODE views installed page=" + (_godModePage is not null ? "True" : "False") + " badge="
                + (_godModeBadge is not null ? "True" : "False"));
        }
        catch (Exception exception)
        {
            _godModeViewsFailed = true;
            Log.Error("DIVUVO_GOD_MODE views failed: " + exception);
        }
    }

    /// <summary>The badge shows while a law is in force, the session is ready (no restart or ship load waiting) and
    /// nothing covers the play.</summary>
    internal bool GodModeBadgeAllowed => _godLaw != DivuvoGodCardCatalog.NoneId && GodModeAvailable && TemplateHud is { } hud
        && !hud.PresentationHidden && hud.ModalPage == DivuvoHudModalPage.None && hud.ContextPanel != DivuvoHudContextPanel.Environment
        && !hud.SettingsOpen && hud.Shell is { Observation: false } && !hud.BlocksWorldInput
        && ResolveReferenceSessionPhase() == Hud.Main.ReferenceSessionPhase.Ready;

    /// <summary>The badge was pressed: the world panel opens on the god-mode page.</summary>
    internal void GodModeOpenPageFromBadge()
    {
        GodModeAnalyticsTap("god_badge", "hud");
        if (TemplateHud is not { } hud)
        {
            return;
        }

        if (hud.ContextPanel != DivuvoHudContextPanel.Environment)
        {
            ToggleHudPanel(hud, DivuvoHudContextPanel.Environment);
        }

        if (hud.ContextPanel == DivuvoHudContextPanel.Environment)
        {
            _godModePage?.ShowPage(true);
        }
    }

    /// <summary>After a pick the world panel closes, with the confirming cue.</summary>
    internal void GodModeClosePanelAfterPick()
    {
        _godModePage?.ShowPage(false);
        // The Bermuda law's own water sound stands in for the confirming cue.
        bool play = _godLaw != "bermuda" || !WorldSoundGodSinkingWater();
        if (TemplateHud is { ContextPanel: DivuvoHudContextPanel.Environment })
        {
            // One cue for the pick: the panel's closing answers with it instead of its own.
            CloseTemplateHudSurface(play ? Divuvo.Audio.DivuvoUiCue.Confirm : Divuvo.Audio.DivuvoUiCue.PanelClose);
        }
        else if (play)
        {
            Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Confirm);
        }
    }

    /// <summary>Escape closes an open god-mode page first.</summary>
    internal bool TryCloseGodModePageWithBack()
    {
        if (_godModePage is not { PageOpen: true } page)
        {
            return false;
        }

        page.ShowPage(false);
        Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Back);
        LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=god_mode");
        return true;
    }

    internal void GodModeScheduleHint(DivuvoGodCardCatalog.Card card)
    {
        if (card.HintKey is not null && !GodModeHintSeen(App.Preferences.GetString(GodModeHintsSeenPreference, string.Empty), card.Id))
        {
            _godModeHintDue = card.Id;
        }
    }

    internal static bool GodModeHintSeen(string? seenList, string law) =>
        !string.IsNullOrEmpty(seenList) && seenList.Split(',').Contains(law, StringComparer.Ordinal);

    internal bool GodModeHintWaiting => _godModeHintDue is not null && _godModeHintDue == _godLaw;

    /// <summary>Takes the hint due for the law in force (once: it is stored as seen).</summary>
    internal string? GodModeTakeHint()
    {
        string? law = _godModeHintDue;
        _godModeHintDue = null;
        if (law is null || law != _godLaw)
        {
            return null;
        }

        string seen = App.Preferences.GetString(GodModeHintsSeenPreference, string.Empty);
        App.Preferences.SetString(GodModeHintsSeenPreference, string.IsNullOrEmpty(seen) ? law : seen + "," + law);
        App.Preferences.Save();
        SendAnalyticsSafely("hint", () => DivuvoAnalytics.Begin("hint").Set("element", "god_card").Set("action", "shown").Set("law", law).Send());
        return law;
    }

    private void GodModeAnalyticsPick(DivuvoGodCardCatalog.Card card, string previous)
    {
        _features.GodLawPick.Picked(AnalyticsGameNow, GodModeSunkCount());
        SendAnalyticsSafely("god_card", () => DivuvoAnalytics.Begin("god_card").Set("action", "pick").Set("law", card.Id).Set("from", previous)
            .Set("world", this.AnalyticsWorldId()).Send());
    }

    private void GodModeAnalyticsOff(string law, string endReason)
    {
        (long seconds, bool sank) = _features.GodLawPick.Ended(AnalyticsGameNow, GodModeSunkCount());
        SendAnalyticsSafely("god_card", () => DivuvoAnalytics.Begin("god_card").Set("action", "off").Set("law", law).Set("end_reason", endReason)
            .Set("duration_s", seconds).Set("sank", sank).Set("world", this.AnalyticsWorldId()).Send());
    }

    /// <summary>Ships sunk over the player's lifetime: the analytics' own count once it is known, else the stored one.</summary>
    internal long GodModeSunkCount() => _features.AnalyticsShip.SunkLifetime is >= 0 and long known ? known
        : App.Preferences.GetInt("DivuvoMvp.Analytics.ShipsSunk.v1", 0);

    internal void GodModeAnalyticsTap(string element, string screen) =>
        SendAnalyticsSafely("ui_tap", () => DivuvoAnalytics.Begin("ui_tap").Set("element", element).Set("screen", screen).Set("accepted", true).Send());

    private static void SendAnalyticsSafely(string what, Action send)
    {
        try
        {
            send();
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IOException)
        {
            Meta.AnalyticsObservers.DivuvoAnalyticsStart.AnalyticsReportHookFailure(what, exception);
        }
    }
}
