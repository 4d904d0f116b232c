using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The plane's weather pad: two keys beside the plane's own. WIND throws a gust at the plane: the world's wind turns
/// into a strong headwind for three seconds and falls back over 0.8 s, and the airframe meets it as it meets any wind
/// (it balloons up and slows). STORM asks the world for a storm (a plane still low over the sea climbs first); once it
/// blows the key becomes BOLT, the storm's first bolt falls on the sea ahead of the plane, and each BOLT press strikes
/// where the plane is about to be. When the storm is over the key is STORM again.
/// </summary>
internal sealed class DivuvoPlanePad : IDisposable
{
    /// <summary>The keys' UI texts: the gust, the storm asked for, and the bolts it strikes once it blows. The storm key
    /// reads the world's short "Storm" (the plane's "Thunderstorm" would not fit a key).</summary>
    public const string WindText = "plane_wind", StormText = "storm", BoltText = "plane_bolt";

    /// <summary>The gust: its headwind (m/s), how long it blows and how long it takes to fall back.</summary>
    public const float GustAir = 18.9f, GustSeconds = 3f, GustFall = 0.8f;

    /// <summary>Below this height the storm waits for the plane to climb.</summary>
    public const float StormClimbFirstY = 20f;

    /// <summary>A storm asked for that does not blow within this long was refused.</summary>
    public const float StormAnswerSeconds = 3f;

    /// <summary>The storm's first bolt: how long after it began, how far ahead of the plane.</summary>
    public const float FirstBoltAfter = 0.7f, FirstBoltAhead = 55f;

    /// <summary>A pressed bolt leads the plane by its velocity over this long.</summary>
    public const float BoltLead = 0.18f;

    private readonly IDivuvoPlanePadHost _host;
    private readonly IDivuvoPlaneWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneSound? _sound;
    private readonly DivuvoPlaneLooks? _looks;
    private DivuvoPlaneHudButton? _windKey, _stormKey;
    private Divuvo.Hud.DivuvoHudView? _keysHud;
    private int _keysWait;
    private int _session = -1;
    private float _clock;

    private float _gustLeft, _gustSince = -1f;
    private DivuvoPlaneGustKind _gustKind;
    private readonly DivuvoPlaneStormFloor _stormFloor = new();
    private float _floorFedAt;

    private bool _stormWaiting, _stormAsked, _stormOn;

    // The storm was pressed low and is the player's while the plane climbs to it and the world answers.
    private bool _stormClimbing;
    private float _stormAskedAt, _stormOnAt;
    private bool _firstBoltDue;
    private bool _panelAsked;
    private float _panelBoltAt = float.NaN;
    private bool _anchorFound;
    private Vector2 _anchor;
    private readonly DivuvoPlaneWeather _weather = new();
    private readonly DivuvoPlaneLightningOff _lightningOff = new();
    private readonly DivuvoPlaneLightningOff.SettingReader _readSetting;

    public DivuvoPlanePad(IDivuvoPlanePadHost host, IDivuvoPlaneWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlaneSound? sound = null,
        DivuvoPlaneLooks? looks = null)
    {
        _looks = looks;
        _host = host;
        _world = world;
        _readSetting = world.TryReadSetting;
        _mode = mode;
        _flight = flight;
        _sound = sound;
    }

    /// <summary>Places of the bottom row right of the Ships key the pad's keys take now. The pad's keys stand in the
    /// top row beside the plane's own keys, so they take none.</summary>
    public static int ClusterPlaces => 0;

    public DivuvoPlaneHudButton? WindKey => _windKey;

    public DivuvoPlaneHudButton? StormKey => _stormKey;

    /// <summary>The gust's seconds left (0 when none blows).</summary>
    public float GustLeft => _gustLeft;

    /// <summary>What the last wind press blew: a headwind gust, an updraft above the low clouds, or the jet stream high
    /// up.</summary>
    public DivuvoPlaneGustKind GustKind => _gustKind;

    /// <summary>How far an updraft lifts the plane now, m/s (0 while no updraft blows).</summary>
    public float GustLift => _gustKind == DivuvoPlaneGustKind.Updraft && _gustSince >= 0f ? PlaneFlightLaw.FeelUpdraft(_gustSince) : 0f;

    /// <summary>The kind of gust a wind press makes at a height: an updraft in the clear air above the low clouds, the
    /// jet stream in the airliners' band and above, else a plain gust.</summary>
    public static DivuvoPlaneGustKind GustKindAt(float height)
    {
        int layer = DivuvoPlaneAir.LayerAt(MathF.Max(0f, height));
        return layer == 3 ? DivuvoPlaneGustKind.Updraft : layer > 4 ? DivuvoPlaneGustKind.Jet : DivuvoPlaneGustKind.Gust;
    }

    /// <summary>How long a gust of a kind is felt (the key waits this long) and how long its clock runs, seconds.</summary>
    public static (float Left, float Runs) GustLength(DivuvoPlaneGustKind kind) => kind switch
    {
        DivuvoPlaneGustKind.Jet => (6.8f, 7.8f),
        DivuvoPlaneGustKind.Updraft => (5.2f, 6.2f),
        _ => (GustSeconds + GustFall, 4f),
    };

    /// <summary>The air a gust of a kind moves along x <paramref name="since"/> seconds after its press, m/s, as the
    /// plane's flight law feels it on top of the world's wind: the plain gust's 18.9 m/s for three seconds, the jet
    /// stream's swell, none for an updraft (it lifts instead).</summary>
    public static float FeelGustAir(DivuvoPlaneGustKind kind, float since) => kind switch
    {
        DivuvoPlaneGustKind.Updraft => 0f,
        DivuvoPlaneGustKind.Jet => PlaneFlightLaw.FeelJetAir(since),
        _ => PlaneFlightLaw.GustAir(since, GustSeconds, GustAir),
    };

    /// <summary>The gust's air on the plane now, m/s along x (0 while none runs).</summary>
    public float GustAirNow => _gustSince >= 0f ? FeelGustAir(_gustKind, _gustSince) : 0f;

    public bool StormOn => _stormOn;

    /// <summary>The storm about to be pressed was asked for on the world panel: when it comes on, the Confirm cue
    /// plays (the panel has closed, so the player hears it was taken).</summary>
    public void StormAskedFromPanel() => _panelAsked = !_stormOn;

    /// <summary>On the pad's clock, when the first bolt of a storm asked on the world panel is due; NaN when none
    /// was.</summary>
    public float PanelStormBoltAt => _panelBoltAt;

    /// <summary>The pad's clock, s.</summary>
    public float Clock => _clock;

    /// <summary>The storm was asked for and is not blowing yet (or waits for the plane to climb).</summary>
    public bool StormPending => _stormWaiting || _stormAsked;

    public int Gusts { get; private set; }

    /// <summary>The storm's darkness and flash on the sky, the sea and the pad's keys.</summary>
    public DivuvoPlaneWeather Weather => _weather;

    /// <summary>The watch that keeps the world's own lightning from breaking the plane.</summary>
    public DivuvoPlaneLightningOff LightningOff => _lightningOff;

    public int SkyBolts { get; private set; }

    public int Bolts { get; private set; }

    /// <summary>One frame, after the plane's own.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        UpdateKeys();
        if (!_flight.Game)
        {
            if (_weather.Dark > 0f || _weather.Flash > 0f || _weather.ShadeShown)
            {
                _weather.Reset();
                SetWeather(0f, 0f);
            }

            return;
        }

        if (_mode.Sessions != _session)
        {
            _session = _mode.Sessions;
            ResetRound();
        }

        if (_world.Held)
        {
            return;
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock += dt;
        _anchorFound = false;
        if (frame.Snapshot is { } snapshot)
        {
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            int n = Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount);
            _anchorFound = DivuvoPlaneMode.Anchor(points[..Math.Max(0, n)], out _anchor);
        }

        _lightningOff.PlaneLightningStaysOff(frame.Clock, _readSetting, frame.Snapshot, frame.Commands, _flight, _stormOn, _mode.Round);
        UpdateGust(dt);
        UpdateStorm();
        // What changed since the last answer (a storm that came on after its climb, a press from the world panel) is
        // answered once, and only while the plane flew then and flies now.
        if (_pressSeen && _pressRound == _mode.Round && _mode.Flying && _pressFlying)
        {
            AnswerPresses();
        }

        PressRemember(_mode.Flying);
        _weather.StepWeather(_stormOn, dt);
        SetWeather(_weather.Dark, _weather.Flash);
        _weather.DrawStormShade(_world.LooksParent, _host.LooksShaders, !PlaneAirSkyTakesShade, frame.Framing, _world.TryGetSeaSurfaceY);
    }

    /// <summary>The plane's layered sky never darkens itself for the storm: the storm's own sky layer always draws
    /// the shade over it.</summary>
    public static bool PlaneAirSkyTakesShade => false;

    // The pad's weather as its presses were last answered: whether a gust blew, the storm blew, how many bolts struck,
    // and whether the plane flew, in which round.
    private bool _pressSeen, _pressFlying, _pressGust, _pressStorm;
    private int _pressRound, _pressBolts;

    /// <summary>Answers a press of a key in the frame it was pressed in, when the plane flew before it and flies now.</summary>
    public void PlanePressAnswerNow()
    {
        if (_world.Held || !_flight.Game || !_pressSeen || _pressRound != _mode.Round || !_mode.Flying || !_pressFlying)
        {
            return;
        }

        AnswerPresses();
        PressRemember(true);
    }

    /// <summary>The answers of what the pad changed since the last look, each once and in this order: a gust began
    /// (wind streaks), the storm came on (the sky darkens, a flicker follows), a bolt struck (the flash, and a flash
    /// where it hit).</summary>
    private void AnswerPresses()
    {
        if (_gustLeft > 0f && !_pressGust)
        {
            _looks?.AnswerGust();
        }

        if (_stormOn && !_pressStorm)
        {
            _weather.AnswerStorm();
            _looks?.CountAnswer();
        }

        if (_pressBolts < Bolts)
        {
            _weather.BoltAnswered();
            if (_anchorFound)
            {
                _looks?.AnswerBolt(_anchor);
            }
        }
    }

    private void PressRemember(bool flying)
    {
        _pressSeen = true;
        _pressFlying = flying;
        _pressRound = _mode.Round;
        _pressGust = _gustLeft > 0f;
        _pressStorm = _stormOn;
        _pressBolts = Bolts;
    }

    /// <summary>The keys take the storm's darkness and the lightning's flash.</summary>
    public void SetWeather(float dark, float flash)
    {
        _windKey?.Shade(dark, flash);
        _stormKey?.Shade(dark, flash);
    }

    private void ResetRound()
    {
        _gustLeft = 0f;
        _gustSince = -1f;
        _gustKind = DivuvoPlaneGustKind.Gust;
        _stormWaiting = _stormAsked = _stormClimbing = _firstBoltDue = _panelAsked = false;
        _panelBoltAt = float.NaN;
        // A storm still blowing carries over into the new round's world only when the session kept it.
        _stormOn = false;
        _clock = 0f;
        _pressSeen = false;
        _lightningOff.Reset();
        ShowStormKey(bolt: false);
        _weather.Reset();
        SetWeather(0f, 0f);
    }

    private void UpdateGust(float dt)
    {
        if (_gustSince < 0f)
        {
            return;
        }

        _gustSince += dt;
        (float left, float runs) = GustLength(_gustKind);
        _gustLeft = MathF.Max(0f, left - _gustSince);
        if (_gustSince > runs)
        {
            _gustSince = -1f;
        }
    }

    /// <summary>Lays the storm's floor under the plane: the law may not let it below while the storm raises the sea.</summary>
    public void FeedLaw(PlaneFlightLaw law, float height)
    {
        ArgumentNullException.ThrowIfNull(law);
        if (law.Steps <= 1)
        {
            _stormFloor.Reset();
            _floorFedAt = _clock;
        }

        float dt = Math.Clamp(_clock - _floorFedAt, 0f, 0.1f);
        _floorFedAt = _clock;
        float crest = float.NaN;
        for (int i = -4; i <= 4; i++)
        {
            if (_world.TryGetSeaSurfaceY(law.Cx + (10f * i), out float sea) && float.IsFinite(sea))
            {
                crest = float.IsNaN(crest) ? sea : MathF.Max(crest, sea);
            }
        }

        law.FloorLeast = _stormFloor.Step(dt, crest, _stormOn || _world.PlaneNativeStormOn, height, law.Height);
    }

    /// <summary>The storm's floor under the plane.</summary>
    public DivuvoPlaneStormFloor StormFloor => _stormFloor;

    /// <summary>The wind key: a gust, while flying and none blows yet.</summary>
    public void PlaneWindPressed()
    {
        if (_world.Held)
        {
            return;
        }

        if (!_flight.Game || !_mode.Flying || _gustLeft > 0f)
        {
            _world.CueUnavailable();
            return;
        }

        _gustSince = 0f;
        PlaneFeelGustPressed();
        Gusts++;
        _sound?.Audio?.Gust();
        _world.CueConfirm();
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_WIND gust=" + GustAir.ToString("0.0", c) + "mps seconds=" + GustSeconds.ToString("0", c) + " fall_s="
            + GustFall.ToString("0.0", c));
    }

    /// <summary>The kind of gust a wind press makes at the plane's height (an updraft above the low clouds, a jet
    /// stream higher up, else a plain gust) and how long it blows; the log says which, and in what layer.</summary>
    private void PlaneFeelGustPressed()
    {
        float height = MathF.Max(0f, _mode.Law.Cy);
        _gustKind = GustKindAt(height);
        _gustLeft = GustLength(_gustKind).Left;
        Log.Info("DIVUVO_MVP_PLANE_FEEL_WIND kind=" + _gustKind switch { DivuvoPlaneGustKind.Jet => "jet", DivuvoPlaneGustKind.Updraft => "updraft", _ => "gust" }
            + " layer=" + DivuvoPlaneAir.LayerAt(height).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The storm key: a storm when none blows (the plane climbs clear of the sea first), a bolt when one does.</summary>
    public void PlaneStormPressed()
    {
        if (_world.Held)
        {
            return;
        }

        if (!_flight.Game || !_mode.Flying)
        {
            _world.CueUnavailable();
            return;
        }

        // A storm asked low is the player's from the press: the key strikes already while the plane climbs to it.
        if (_stormOn || _stormClimbing)
        {
            if (!_mode.Impacted && _anchorFound)
            {
                Strike(_anchor + (_mode.Velocity * BoltLead), false);
            }

            return;
        }

        if (_stormAsked)
        {
            return;
        }

        _stormAskedAt = _clock;
        if (PlaneStormClimbsFirst())
        {
            return;
        }

        AskStorm();
    }

    /// <summary>A storm asked while the plane flies low waits until it has climbed: the key shows the bolt at once
    /// and the storm itself is asked once the plane is up (or after <see cref="StormClimbWaitSeconds"/>). False, and
    /// nothing waits, from <see cref="StormClimbFirstY"/> up or when the plane does not fly.</summary>
    private bool PlaneStormClimbsFirst()
    {
        if (StormHeight >= StormClimbFirstY || !_mode.Flying)
        {
            return false;
        }

        _stormWaiting = _stormClimbing = true;
        ShowStormKey(bolt: true);
        Log.Info("DIVUVO_MVP_PLANE_STORM climb_first at=" + StormHeight.ToString("0.0", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>A storm asked low waits for the climb this long at most, s.</summary>
    public const float StormClimbWaitSeconds = 5f;

    /// <summary>The plane's height over the sea for the storm's climb, never below 0.</summary>
    private float StormHeight => MathF.Max(0f, _mode.Law.Cy);

    /// <summary>A storm waiting for the climb: dropped when the plane meets the sea or stops flying; asked once the
    /// plane is up, or when it has waited its longest.</summary>
    private void PlaneStormStartWhenUp()
    {
        if (_mode.Impacted || !_mode.Flying)
        {
            _stormWaiting = _stormClimbing = _panelAsked = false;
            ShowStormKey(bolt: false);
        }
        else if (StormHeight >= StormClimbFirstY || _clock - _stormAskedAt >= StormClimbWaitSeconds)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            Log.Info("DIVUVO_MVP_PLANE_STORM at=" + StormHeight.ToString("0.0", c) + " after_s=" + (_clock - _stormAskedAt).ToString("0.0", c));
            AskStorm();
        }
    }

    private void AskStorm()
    {
        _stormWaiting = false;
        _stormAsked = true;
        _stormAskedAt = _clock;
        _host.AskStorm();
    }

    private void UpdateStorm()
    {
        bool blowing = _world.PlaneNativeStormOn;
        if (_stormWaiting)
        {
            PlaneStormStartWhenUp();
        }

        if (_stormAsked)
        {
            if (blowing)
            {
                _stormAsked = _stormClimbing = false;
                _stormOn = true;
                _stormOnAt = _clock;
                _firstBoltDue = true;
                if (_panelAsked)
                {
                    // Asked on the world panel, which closed on the ask: the storm's coming is confirmed by ear.
                    _panelAsked = false;
                    _panelBoltAt = _clock + FirstBoltAfter;
                    Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(Divuvo.Audio.DivuvoUiCue.Confirm);
                }

                ShowStormKey(bolt: true);
                Log.Info("DIVUVO_MVP_PLANE_STORM after_s=" + (_clock - _stormAskedAt).ToString("0.00", CultureInfo.InvariantCulture));
            }
            else if (_clock - _stormAskedAt > StormAnswerSeconds)
            {
                // The world would not have it: everything stays as it was.
                _stormAsked = _panelAsked = false;
                if (_stormClimbing)
                {
                    _stormClimbing = false;
                    ShowStormKey(bolt: false);
                }

                _world.CueUnavailable();
                Log.Warning("DIVUVO_MVP_PLANE_STORM refused");
            }

            return;
        }

        if (!_stormOn)
        {
            return;
        }

        if (!blowing && _clock - _stormOnAt > StormAnswerSeconds)
        {
            _stormOn = _firstBoltDue = false;
            ShowStormKey(bolt: false);
            Log.Info("DIVUVO_MVP_PLANE_STORM over");
            return;
        }

        UpdatePlaneStormBolt();
    }

    /// <summary>The storm's own first bolt, once its time has come: it falls on the sea ahead of the plane, unless the
    /// plane has met the sea or no longer flies by then.</summary>
    private void UpdatePlaneStormBolt()
    {
        if (!_firstBoltDue || _clock - _stormOnAt < FirstBoltAfter)
        {
            return;
        }

        _firstBoltDue = false;
        if (!_mode.Impacted && _mode.Flying)
        {
            float x = _mode.Law.Cx + FirstBoltAhead;
            Strike(new Vector2(x, _world.TryGetSeaSurfaceY(x, out float sea) ? sea : 0f), true);
        }
    }

    private void Strike(Vector2 at, bool sky)
    {
        ulong gesture = _world.AllocateGestureId();
        if (gesture == 0)
        {
            return;
        }

        if (sky)
        {
            // The storm's own bolt lights the sky; the blast pulse is the player's strike's.
            _world.QuietPulse(gesture);
        }

        var command = ToolCommands.At(ToolId.Thunderbolt, ToolPhase.Begin, gesture, at, _world.SelectedShipId);
        if (!_world.SubmitTool(command))
        {
            if (!sky)
            {
                _world.CueUnavailable();
            }

            Log.Info("DIVUVO_MVP_PLANE_BOLT refused");
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        if (sky)
        {
            SkyBolts++;
            Log.Info("DIVUVO_MVP_PLANE_SKY_BOLT n=" + SkyBolts.ToString(c) + " ahead=" + FirstBoltAhead.ToString("0", c) + " after_s="
                + (_clock - _stormAskedAt).ToString("0.00", c));
        }
        else
        {
            Bolts++;
            Log.Info("DIVUVO_MVP_PLANE_BOLT n=" + Bolts.ToString(c));
        }
    }

    private bool KeysWanted => _flight.Game && !_mode.Impacted && _mode.Throw != DivuvoPlaneThrowStage.None;

    private void UpdateKeys()
    {
        Divuvo.Hud.DivuvoHudView? hud = _world.TemplateHud;
        if (hud is null || hud.IsDestroyed)
        {
            return;
        }

        if (ReferenceEquals(hud, _keysHud) && _windKey is { IsDestroyed: false } wind && _stormKey is { IsDestroyed: false } storm)
        {
            wind.Refresh();
            storm.Refresh();
            return;
        }

        if (_keysWait > 0)
        {
            _keysWait--;
            return;
        }

        RemoveKeys();
        try
        {
            _windKey = DivuvoPlaneHudButton.Create(hud, "Plane Wind Key", WindText, 2, icon: DivuvoPlaneKeyIcons.Wind);
            _stormKey = DivuvoPlaneHudButton.Create(hud, "Plane Storm Key", _stormOn ? BoltText : StormText, 3, icon: StormIcon(_stormOn));
            BindPlanePadStates();
            _keysHud = hud;
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_PAD_UNAVAILABLE " + exception.Message);
            RemoveKeys();
            _keysWait = DivuvoPlaneMode.KeyRetryFrames;
        }
    }

    /// <summary>Each key does its press, and what the press changed is answered on screen in the same frame.</summary>
    private void BindPlanePadStates()
    {
        _windKey?.Bind(() => KeysWanted, () =>
        {
            PlaneWindPressed();
            PlanePressAnswerNow();
        });
        _stormKey?.Bind(() => KeysWanted, () =>
        {
            PlaneStormPressed();
            PlanePressAnswerNow();
        });
    }

    private void RemoveKeys()
    {
        foreach (DivuvoPlaneHudButton? key in new[] { _windKey, _stormKey })
        {
            if (key is { IsDestroyed: false })
            {
                EngineObject.Destroy(key.GameObject);
            }
        }

        _windKey = _stormKey = null;
        _keysHud = null;
    }

    /// <summary>The storm key's glyph: the storm's picture, or the thunderbolt once the key strikes bolts.</summary>
    private static Engine.UI.Graphics.UiSprite? StormIcon(bool bolt) => bolt ? DivuvoPlaneKeyIcons.Bolt : DivuvoPlaneKeyIcons.Storm;

    /// <summary>The storm key asks for a storm (STORM) or, while one blows, strikes a bolt (BOLT).</summary>
    private void ShowStormKey(bool bolt)
    {
        _stormKey?.SetTextKey(bolt ? BoltText : StormText);
        _stormKey?.SetIcon(StormIcon(bolt));
    }

    /// <summary>Frees the pad's weather pictures.</summary>
    public void Dispose() => _weather.Dispose();
}
