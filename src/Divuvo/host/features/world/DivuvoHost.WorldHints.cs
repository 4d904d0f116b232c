using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Features;
using Divuvo.Hud.Main;
using Divuvo.Hud.Notices;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Tools;
using Divuvo.World;
using Divuvo.World.Hints;

namespace Divuvo.Host;

// The world hints on the player's visits: a visit clock per world (simulated seconds, kept across restarts in the
// same world), the script's moments and the rules that keep a hint wanted, and at most one hint every 20 visit
// seconds, shown only when the screen is quiet.
public sealed partial class DivuvoHost
{
    public const float WorldHintCalmSeconds = 2f;
    public const float WorldHintGapSeconds = 20f;
    public const float WorldHintBaseSeconds = 1.5f;
    public const float WorldHintSecondsPerCharacter = 0.06f;
    public const float WorldHintAfterMeteorSeconds = 2f;
    public const string WorldHintNowExtra = "divuvo_world_hint";
    public const string WorldHintsResetExtra = "divuvo_world_hints_reset";

    private string? _worldHintVisitWorld;
    private float _worldHintVisitSeconds;
    private bool _worldHintFirstVisit;
    private bool _worldHintVisitCounted;
    private ulong _worldHintSession, _worldHintSessionStartTick, _worldHintLastTick;
    private DivuvoWorldHint? _worldHintShowing;
    private bool _worldHintFollowed; // the hint on screen was followed already: a second deed is not a second follow
    private string? _worldHintNow;
    private bool _worldHintNowShown;
    private bool _worldHintExtrasRead;
    private DivuvoWorldHintView? _worldHintView;

    /// <summary>Simulated seconds of the current visit to a world.</summary>
    internal float WorldHintVisitSeconds => _worldHintVisitSeconds;

    /// <summary>The hint on the plaque now, or null.</summary>
    internal DivuvoWorldHint? WorldHintShowing => _worldHintShowing;

    internal DivuvoWorldHintView? WorldHintView => _worldHintView;

    /// <summary>What this player has seen and done of the hints: in the stored preferences with a window, in memory without.</summary>
    internal DivuvoWorldHintRecord WorldHintRecord => _features.WorldHintRecord;

    /// <summary>Visit seconds at which the last hint was shown (minus infinity at a visit's start).</summary>
    internal float WorldHintLastStart => (float)_worldHintLastStart;

    internal void ReadWorldHintExtras()
    {
        if (_worldHintExtrasRead)
        {
            return;
        }
        _worldHintExtrasRead = true;
        ApplyWorldHintExtras(ReadLaunchOption);
    }

    /// <summary>The two launch options as <paramref name="option"/> reads them; a forced hint shows again.</summary>
    internal void ApplyWorldHintExtras(Func<string, string?> option)
    {
        string? now = option(WorldHintNowExtra)?.Trim().ToLowerInvariant();
        // Only a hint the game has: another value is said at start and not taken as an id.
        _worldHintNow = string.IsNullOrEmpty(now) || !Divuvo.Features.DivuvoLaunchOptionValues.Accepts(WorldHintNowExtra, now) ? null : now;
        _worldHintNowShown = false;
        if (option(WorldHintsResetExtra)?.Trim() == "1")
        {
            WorldHintRecord.Forget();
            Log.Info("DIVUVO_MVP_WORLD_HINT reset by=launch_extra");
        }
        if (_worldHintNow is { } forced)
        {
            Log.Info("DIVUVO_MVP_WORLD_HINT extras now=" + forced);
        }
    }

    internal void StartWorldHintVisit(ulong tick)
    {
        EndWorldHintVisit();
        _worldHintVisitWorld = _world.Id;
        _worldHintVisitSeconds = 0f;
        _worldHintFirstVisit = !WorldHintRecord.Visited(_world.Id!);
        _worldHintVisitCounted = false;
        _worldHintSession = _session?.SessionId ?? 0;
        _worldHintSessionStartTick = _worldHintLastTick = tick;
        _worldHintLastStart = double.NegativeInfinity;
        _worldHintNowShown = false;
    }

    internal void EndWorldHintVisit()
    {
        if (_worldHintVisitWorld is null)
        {
            return;
        }
        _worldHintVisitWorld = null;
        _worldHintDueAt.Clear();
        _worldHintShownAt.Clear();
        HideWorldHint(atOnce: true);
    }

    /// <summary>Once a frame: the visit clock, then the first hint of the script that is due, still wanted and not yet
    /// seen, when the screen is quiet and the last hint started at least 20 visit seconds ago.</summary>
    internal void UpdateWorldHints()
    {
        ReadWorldHintExtras();
        if (_world.IsSea || _session is not { } session)
        {
            EndWorldHintVisit();
            return;
        }
        EnsureWorldHintView();
        ulong tick = WorldNow;
        if (!string.Equals(_world.Id, _worldHintVisitWorld, StringComparison.Ordinal))
        {
            StartWorldHintVisit(tick);
        }
        if (session.SessionId == _worldHintSession)
        {
            if (tick > _worldHintLastTick)
            {
                _worldHintVisitSeconds += (tick - _worldHintLastTick) / 64f;
                _worldHintLastTick = tick;
            }
        }
        else
        {
            _worldHintSession = session.SessionId;
            _worldHintSessionStartTick = _worldHintLastTick = tick;
        }
        string worldId = _world.Id!;
        if (!_worldHintVisitCounted && _worldHintVisitSeconds >= 2f)
        {
            _worldHintVisitCounted = true;
            WorldHintRecord.SetVisited(worldId);
        }
        float sessionSeconds = tick > _worldHintSessionStartTick ? (tick - _worldHintSessionStartTick) / 64f : 0f;
        bool quiet = WorldHintsQuiet(sessionSeconds, out bool hardBusy);
        if (_worldHintShowing is { } showing)
        {
            bool gone = _worldHintView is not { Shown: true };
            if (gone)
            {
                _worldHintShowing = null;
            }
            else if (hardBusy)
            {
                HideWorldHint(atOnce: true);
            }
            // A forced hint that something else took down (a load, a panel, a plaque made anew) comes back once the
            // screen is quiet again; only the player's tap closes it for the visit.
            if ((gone || hardBusy) && string.Equals(showing.Id, _worldHintNow, StringComparison.Ordinal))
            {
                _worldHintNowShown = false;
            }
        }
        if (TryShowWorldHintNow(quiet))
        {
            return;
        }
        DivuvoWorldHint? candidate = null;
        foreach (DivuvoWorldHint hint in DivuvoWorldHints.All)
        {
            if (!string.Equals(hint.WorldId, worldId, StringComparison.Ordinal))
            {
                continue;
            }
            bool reached = WorldHintMomentReached(hint, sessionSeconds);
            if (reached && !_worldHintDueAt.ContainsKey(hint.Id))
            {
                _worldHintDueAt[hint.Id] = _worldHintVisitSeconds;
            }
            if (WorldHintRecord.Of(hint) != DivuvoWorldHintRecord.State.Waiting)
            {
                continue;
            }
            if (WorldHintRecord.Done(worldId, hint.Done, hint.DoneKey))
            {
                WorldHintRecord.Set(hint, DivuvoWorldHintRecord.State.NotNeeded);
                Log.Info("DIVUVO_MVP_WORLD_HINT not_needed world=" + worldId + " hint=" + hint.Id);
                continue;
            }
            if (candidate is null && reached && WorldHintHolds(hint, sessionSeconds))
            {
                candidate = hint;
            }
        }
        if (candidate is not null && _worldHintShowing is null && quiet && _worldHintView is not { OnScreen: true }
            && _worldHintVisitSeconds - _worldHintLastStart >= WorldHintGapSeconds)
        {
            ShowWorldHint(candidate, sessionSeconds, rules: true);
        }
    }

    /// <summary>A hint forced by the launch option suspends the script; it shows once, when quiet, in its own world.</summary>
    internal bool TryShowWorldHintNow(bool quiet)
    {
        if (_worldHintNow is not { } id)
        {
            return false;
        }
        if (!_worldHintNowShown && quiet && DivuvoWorldHints.Find(id) is { } hint && string.Equals(hint.WorldId, _world.Id, StringComparison.Ordinal))
        {
            _worldHintNowShown = true;
            ShowWorldHint(hint, 0f, rules: false);
            _worldHintView?.Hold(600f);
        }
        return true;
    }

    internal bool WorldHintMomentReached(DivuvoWorldHint hint, float sessionSeconds)
    {
        if (_worldHintDueAt.ContainsKey(hint.Id))
        {
            return true;
        }
        switch (hint.Moment)
        {
            case DivuvoWorldHintMoment.Entry:
            case DivuvoWorldHintMoment.ReturnEntry:
                return sessionSeconds >= WorldHintCalmSeconds;
            case DivuvoWorldHintMoment.AfterPrevious:
                if (hint.Previous is not { } previous)
                {
                    return false;
                }
                if (_worldHintShownAt.TryGetValue(previous, out float shown))
                {
                    return shown + hint.Seconds <= _worldHintVisitSeconds;
                }
                return _worldHintDueAt.TryGetValue(previous, out float due) && due + hint.Seconds <= _worldHintVisitSeconds;
            case DivuvoWorldHintMoment.VisitSeconds:
                return _worldHintVisitSeconds >= hint.Seconds;
            case DivuvoWorldHintMoment.WorldEvent:
                return WorldHintEvent(hint.Event);
            default:
                return false;
        }
    }

    internal bool WorldHintHolds(DivuvoWorldHint hint, float sessionSeconds)
    {
        switch (hint.Moment)
        {
            case DivuvoWorldHintMoment.WorldEvent:
                return WorldHintEvent(hint.Event);
            case DivuvoWorldHintMoment.AfterPrevious:
            case DivuvoWorldHintMoment.VisitSeconds:
                return true;
            case DivuvoWorldHintMoment.Entry:
            case DivuvoWorldHintMoment.ReturnEntry:
                if (_worldHintFirstVisit != (hint.Moment == DivuvoWorldHintMoment.Entry))
                {
                    return false;
                }
                if (hint.UntilSessionSeconds > 0f && sessionSeconds > hint.UntilSessionSeconds)
                {
                    return false;
                }
                return hint.Event == DivuvoWorldHintEvent.None || WorldHintEvent(hint.Event);
            default:
                return false;
        }
    }

    internal bool WorldHintEvent(DivuvoWorldHintEvent e)
    {
        if (_session is not { } session)
        {
            return false;
        }
        switch (e)
        {
            case DivuvoWorldHintEvent.TideIn:
                return !WorldTideCurrent || WorldTide.Tide.Now == DivuvoWorldTide.State.In;
            case DivuvoWorldHintEvent.ShipOnTheReef:
                return WorldTideCurrent && WorldTide.Tide.Now is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out
                    && float.IsFinite(_worldWreckLowest) && _worldWreckLowest <= 0.5f;
            case DivuvoWorldHintEvent.ShipOnFire:
                return LibraryView is { } native && native.Telemetry.BurningPointCount > 0;
            case DivuvoWorldHintEvent.FirstMeteorDown:
                return WorldMoon.Session == session.SessionId && float.IsFinite(WorldMoon.FirstLandsSeconds)
                    && WorldMoonSeconds >= WorldMoon.FirstLandsSeconds + WorldHintAfterMeteorSeconds;
            case DivuvoWorldHintEvent.BeastsQuiet:
                // Quiet while the megalodon's visit of this session has not begun its opening; never without beasts.
                return _world.Beasts is not null && _features.SeaBeasts.DarazodozOpenedSession != session.SessionId;
            default:
                return false;
        }
    }

    /// <summary>The screen is quiet for a hint: the game takes input, an event notice could show (no window of the
    /// shell, no hidden HUD, no screenshot, no ship still loading), nothing covers the world (the loading screen
    /// until it has faded away, a HUD page, a pause, an event notice, the lesson, an ad owed or on screen, the
    /// god-mode badge's own hint), the session is past its
    /// calm seconds, no finger is on the game and the sky-bombs hint is not on screen. What covers the world makes it
    /// hard busy: a shown hint goes at once.</summary>
    internal bool WorldHintsQuiet(float sessionSeconds, out bool hardBusy)
    {
        hardBusy = !_acceptInput || !ComputeEventNoticeShowable(out _) || LoadingScreen is { Alive: true } || _userPaused || _suspended || IsHudBlockingWorldInput
            || _features.EventNoticeBoard.OnScreen || _features.Tutorial.Armed || _features.Tutorial.IsRunning || Ads.AfterAdPendingLoad || WorldHintAdOnScreen
            || _godModeBadge is { HintShown: true };
        return !hardBusy && sessionSeconds >= WorldHintCalmSeconds && _state == AppState.Running && !WorldHintFingerDown && !SkyBombsHintOnScreen;
    }

    /// <summary>Shows a hint for 1.5 s plus 0.06 s a character; with the rules its state is stored as shown.</summary>
    internal void ShowWorldHint(DivuvoWorldHint hint, float sessionSeconds, bool rules)
    {
        EnsureWorldHintView();
        string plain = hint.Text();
        string text = hint.Text(WorldHintName);
        float seconds = WorldHintBaseSeconds + WorldHintSecondsPerCharacter * plain.Length;
        Divuvo.Engine.UI.Graphics.UiTexture? icon = null;
        Divuvo.Engine.UI.UiRect? iconUv = null;
        if (hint.IconTool is { } tool && TryGetWorldHintToolIcon(tool, out Divuvo.Engine.UI.Graphics.UiTexture? toolIcon, out Divuvo.Engine.UI.UiRect uv))
        {
            icon = toolIcon;
            iconUv = uv;
        }
        icon ??= WorldHintIcon(hint.WorldId);
        // The plane's keys come and go with plane mode: the band is taken from the keys that exist now.
        _worldHintView?.SetTopBand(WorldHintTopLeft(), WorldHintTopRight(), WorldHintMiddleTaken);
        _worldHintView?.Show(text, icon, seconds, WorldHintButton(hint.Pulse), iconUv);
        _worldHintShowing = hint;
        _worldHintFollowed = false;
        _worldHintShownAt[hint.Id] = _worldHintVisitSeconds;
        _worldHintLastStart = _worldHintVisitSeconds;
        if (rules)
        {
            WorldHintRecord.Set(hint, DivuvoWorldHintRecord.State.Shown);
            AnalyticsWorldHint(hint, "shown");
        }
        if (!_worldHintShownThisLaunch.Contains(hint.Id))
        {
            _worldHintShownThisLaunch.Add(hint.Id);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_HINT shown world={0} hint={1} visit={2:0.0}s session={3:0.0}s seconds={4:0.0} first_visit={5}{6}",
            hint.WorldId, hint.Id, _worldHintVisitSeconds, sessionSeconds, seconds, _worldHintFirstVisit ? 1 : 0, rules ? "" : " forced=1"));
    }

    internal void HideWorldHint(bool atOnce)
    {
        _worldHintView?.Hide(atOnce);
        _worldHintShowing = null;
    }

    /// <summary>The player did a hint's deed in this world: a hint about it on screen was followed, and the deed is
    /// stored for the world.</summary>
    internal void WorldHintDeed(DivuvoWorldHintDeed deed, string? key)
    {
        if (_world.IsSea || deed == DivuvoWorldHintDeed.None)
        {
            return;
        }
        if (_worldHintShowing is { } hint && hint.Done == deed && (deed != DivuvoWorldHintDeed.WorldButton || hint.DoneKey == key)
            && _worldHintView is { Shown: true } && !_worldHintFollowed)
        {
            _worldHintFollowed = true;
            Log.Info("DIVUVO_MVP_WORLD_HINT followed world=" + hint.WorldId + " hint=" + hint.Id);
            AnalyticsWorldHint(hint, "followed");
        }
        if (WorldHintRecord.SetDone(_world.Id, deed, key))
        {
            Log.Info("DIVUVO_MVP_WORLD_HINT deed world=" + _world.Id + " deed=" + deed + (key is null ? "" : " key=" + key));
        }
    }

    /// <summary>A tool gesture the player finished: the fuse bomb, the foam bomb and the terrain tool are hints' deeds.</summary>
    internal void WorldHintToolUsed(DivuvoToolSelection tool)
    {
        DivuvoWorldHintDeed deed = tool switch
        {
            DivuvoToolSelection.FuseBomb => DivuvoWorldHintDeed.Tnt,
            DivuvoToolSelection.FoamBomb => DivuvoWorldHintDeed.WaterBomb,
            DivuvoToolSelection.Terrain => DivuvoWorldHintDeed.Terrain,
            _ => DivuvoWorldHintDeed.None,
        };
        WorldHintDeed(deed, null);
    }

    /// <summary>The plaque's tap: the hint on it was cut short.</summary>
    internal void WorldHintTapped()
    {
        if (_worldHintShowing is not { } hint)
        {
            return;
        }
        Log.Info("DIVUVO_MVP_WORLD_HINT closed world=" + hint.WorldId + " hint=" + hint.Id + " by=tap");
        AnalyticsWorldHint(hint, "cut");
        _worldHintShowing = null;
    }

    /// <summary>The HUD key a hint's ring circles, while that key shows: the tools key, the world key, or the
    /// fireworks button of a world with a show.</summary>
    internal RectTransform? WorldHintButton(DivuvoWorldHintButton button)
    {
        if (TemplateHud is not { } hud)
        {
            return null;
        }
        Engine.Scene.Behaviour? control = button switch
        {
            DivuvoWorldHintButton.Tools => hud.MainView?.ButtonOf(DivuvoHudMainControl.Tools),
            DivuvoWorldHintButton.World => hud.Shell is { WorldKeyShown: true } shell ? shell.WorldKey : null,
            DivuvoWorldHintButton.Fireworks => WorldFireworks.Button is { Shown: true } fireworks ? fireworks : null,
            _ => null,
        };
        return control is { GameObject.ActiveInHierarchy: true } ? control.Transform as RectTransform : null;
    }

    /// <summary>An ad, the consent form or a rewarded video covers the screen.</summary>
    internal bool WorldHintAdOnScreen => DivuvoAds.IsPresenting || DivuvoAds.Shared.IsConsentFlowBlocking || RewardedAds is { IsShowing: true };

    internal void AnalyticsWorldHint(DivuvoWorldHint hint, string action)
    {
        try
        {
            EnsureAnalyticsReady();
            DivuvoAnalytics.Begin("hint").Set("element", "world_" + hint.Id).Set("action", action).Set("world", hint.WorldId)
                .Set("ship_state", AnalyticsShipState).Send();
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_WORLD_HINT_ANALYTICS_FAILED " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>Whether the plaque exists, made when it is missing (at most one try a second).</summary>
    private bool EnsureWorldHintView()
    {
        if (_worldHintView is not null && !StandsOnTemplateHud(_worldHintView))
        {
            _worldHintView = null;
        }

        if (_worldHintView is not null || !HudViewSearchDue(ref _worldHintSearchFrame))
        {
            return _worldHintView is not null;
        }
        if (TemplateHud is not { MainView: not null, DynamicRoot: not null } hud)
        {
            return false;
        }
        try
        {
            _worldHintView = DivuvoWorldHintView.Create(hud, WorldHintTapped);
            _worldHintView?.SetTopBand(WorldHintTopLeft(), WorldHintTopRight(), WorldHintMiddleTaken);
            _worldHintView?.SetUnderBand(WorldHintUnderBand);
        }
        catch (Exception exception)
        {
            // No plaque this time; the search tries again a second later, and the game goes on without hints.
            Log.Warning("DIVUVO_MVP_WORLD_HINT_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
            if (_worldHintView is { } halfMade)
            {
                Engine.Scene.EngineObject.Destroy(halfMade.GameObject);
            }

            _worldHintView = null;
        }

        return _worldHintView is not null;
    }

    /// <summary>The top middle is taken while the god-mode badge shows: the plaque goes under the band. Plane mode's
    /// keys are not in the middle but the top-left row's own, so the plaque keeps right of them in the band, above the
    /// line where the sky's event names stand.</summary>
    /// <summary>The world event line (the storm notice at sea, the sky's event names in plane mode) while it shows.</summary>
    internal RectTransform? WorldHintUnderBand() =>
        TemplateHud?.MainView?.WorldEventLabel is { Enabled: true } line && !string.IsNullOrEmpty(line.Text) ? line.RectTransform : null;

    internal bool WorldHintMiddleTaken() => _godModeBadge is { BadgeShown: true };

    /// <summary>The keys along the top left the plaque keeps clear of (empty without the main view). Our HUD keeps
    /// settings and pause in the bottom bar and the worlds key, the shipyard and the helicopter's call key in the row
    /// right of the Ships key; the top-left row is the screenshot key, the plane's key at sea or plane mode's own keys
    /// (the way back, the plane list, the weather pad, the dynamite), and the frames readout beyond them while the
    /// player has it on.</summary>
    internal RectTransform?[] WorldHintTopLeft()
    {
        if (TemplateHud is not { MainView: not null } hud)
        {
            return [];
        }
        DivuvoReferenceHudView? shell = hud.Shell;
        return [WorldHintRect(shell?.ShotButton), WorldHintRect(_features.PlaneMode.EntryKey), WorldHintRect(_features.PlaneMode.ShipBackKey), WorldHintRect(_features.PlaneMode.ListKey),
            WorldHintRect(_features.PlanePad.WindKey), WorldHintRect(_features.PlanePad.StormKey), WorldHintRect(_features.PlaneLooks.DynamiteKey),
            WorldHintRect(_features.PlaneLooks.DetonateKey), shell?.FpsReadout?.RectTransform];
    }

    /// <summary>The keys along the top right the plaque keeps clear of (empty without the main view): the crew counter,
    /// while it shows, and the world panel's key.</summary>
    internal RectTransform?[] WorldHintTopRight()
    {
        if (TemplateHud is not { MainView: not null } hud)
        {
            return [];
        }
        return [_features.CrewDolls.EnsureCounter()?.Capsule, WorldHintRect(hud.WorldButton)];
    }

    internal static RectTransform? WorldHintRect(Engine.Scene.Behaviour? control) => control?.Transform as RectTransform;

    private readonly Dictionary<string, Divuvo.Engine.UI.Graphics.UiTexture?> _worldHintIcons = new(StringComparer.Ordinal);

    /// <summary>The icon of a world's hints: its button's icon, else its fireworks show's; loaded once, null when the
    /// world has neither or the picture is not in the resources.</summary>
    internal Divuvo.Engine.UI.Graphics.UiTexture? WorldHintIcon(string worldId)
    {
        DivuvoWorldDefinition? world = DivuvoWorlds.Find(worldId);
        string? resource = world?.Button?.IconResource ?? world?.Fireworks?.IconResource;
        if (resource is null)
        {
            return null;
        }
        if (_worldHintIcons.TryGetValue(resource, out Divuvo.Engine.UI.Graphics.UiTexture? known) && (known is null || known.IsAlive))
        {
            return known;
        }
        Divuvo.Engine.UI.Graphics.UiTexture? loaded = null;
        try
        {
            if (App.Resources.Exists(resource))
            {
                string file = App.Resources.ResolveFile(resource, [".png"]);
                Divuvo.Engine.Graphics.CpuImage picture = Divuvo.Engine.Graphics.CpuImage.DecodePng(File.ReadAllBytes(file), resource);
                loaded = Divuvo.Engine.UI.Graphics.UiTexture.FromRgba(picture.Width, picture.Height, picture.Pixels, rowsFromTop: true, name: resource);
            }
            else if (Divuvo.Presentation.World.DivuvoWorldPictureArt.Paint(resource, out int width, out int height) is { } painted)
            {
                // The painter's rows run from the bottom up.
                loaded = Divuvo.Engine.UI.Graphics.UiTexture.FromRgba(width, height, painted, rowsFromTop: false, name: resource);
            }
        }
        catch (Exception broken) when (broken is IOException or InvalidDataException or UnauthorizedAccessException
            or Engine.Resources.ResourceNotFoundException)
        {
            Log.Warning("DIVUVO_MVP_WORLD_HINT_ICON_MISSING world=" + worldId + " resource=" + resource + " reason=" + broken.GetType().Name);
        }
        known?.Dispose();
        _worldHintIcons[resource] = loaded;
        return loaded;
    }

    private void DisposeWorldHintIcons()
    {
        foreach (Divuvo.Engine.UI.Graphics.UiTexture? icon in _worldHintIcons.Values)
        {
            icon?.Dispose();
        }
        _worldHintIcons.Clear();
    }

    /// <summary>A tool's icon from the HUD's picture catalogue, with the part of its sheet it covers (0..1).</summary>
    internal static bool TryGetWorldHintToolIcon(Divuvo.UI.DivuvoUiToolIconId id, out Divuvo.Engine.UI.Graphics.UiTexture? texture,
        out Divuvo.Engine.UI.UiRect uv)
    {
        texture = null;
        uv = default;
        if (!Divuvo.Hud.Runtime.DivuvoHudResources.LoadAssetCatalog().TryGetToolIcon(id, out Divuvo.Engine.UI.Graphics.UiSprite? sprite) || sprite is null)
        {
            return false;
        }
        texture = sprite.Texture;
        float w = MathF.Max(1f, texture.Width), h = MathF.Max(1f, texture.Height);
        uv = new Divuvo.Engine.UI.UiRect(sprite.Rect.X / w, sprite.Rect.Y / h, sprite.Rect.Width / w, sprite.Rect.Height / h);
        return true;
    }
}
