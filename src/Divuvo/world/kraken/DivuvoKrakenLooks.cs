using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Features;

namespace Divuvo.World.Kraken;

// The kraken's drawing, fed each frame from the brain's numbers.
internal sealed class DivuvoKrakenLooks
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenLooks(DivuvoKraken kraken) => _kraken = kraken;

    internal float DrawDt { get => _drawDt; set => _drawDt = value; }

    internal DivuvoKrakenView? Drawing => _drawing;

    internal Vector2 InkPlace { get => _inkPlace; set => _inkPlace = value; }

    internal DivuvoKrakenBattleWater Water => _water;

    /// <summary>The water look the battle puts on the sea.</summary>
    internal const int BattleWater = 3;

    private readonly DivuvoKrakenPresentation.Arm[] _armLooks = new DivuvoKrakenPresentation.Arm[DivuvoKraken.MaxArms];

    private DivuvoKrakenView? _drawing;
    private DivuvoKrakenAudio? _sounds;
    private float _drawDt;

    internal DivuvoKrakenAudio? Sounds => _sounds;

    /// <summary>Frames until the drawing is made afresh after the app came back; -1 for none.</summary>
    internal int ViewRebuildFrames => _viewRebuildFrames;

    /// <summary>How many times the drawing was made (a rebuild after a resume makes it again).</summary>
    internal int ViewsMade => _viewsMade;

    private int _viewRebuildFrames = -1;
    private int _viewsMade;

    /// <summary>The app came back: the drawing, made before going away, is made again on the third kraken frame.</summary>
    internal void NoteResumed()
    {
        if (_drawing is not null)
        {
            _viewRebuildFrames = 2;
        }
    }

    internal void EnsureView()
    {
        if (_viewRebuildFrames >= 0)
        {
            int left = _viewRebuildFrames--;
            if (left == 0)
            {
                _drawing?.Dispose();
                _drawing = null;
            }
        }

        if (_drawing is null && _kraken.WorldHost.Shaders is { } shaders && _kraken.WorldHost.CanPresent && _kraken.WorldHost.SceneCamera is not null)
        {
            _drawing = new DivuvoKrakenView(shaders);
            _viewsMade++;
            _warmUps = 0;
        }

        if (_sounds is null && _kraken.WorldHost.CanPresent)
        {
            _sounds = new DivuvoKrakenAudio();
            _sounds.EnsureLoaded();
        }
    }

    /// <summary>The loops follow the visit: the lurk while it wakes and rises, the grip's creak by the share of arms
    /// holding, the hum of a take until the ship lies on the pile.</summary>
    internal void UpdateAudio()
    {
        if (_sounds is not { Faulted: false } sounds)
        {
            return;
        }

        _lurkLevel = DivuvoKraken.MoveTowards(_lurkLevel, _kraken.Mode is KrakenMode.Alert or KrakenMode.Rise ? 1f : 0f, 0.6f * _drawDt);
        sounds.Update(new DivuvoKrakenAudio.Frame
        {
            Running = _kraken.Status.Running(),
            Suspended = _kraken.Status.Suspended,
            Paused = _kraken.KrakenHost.WindowOpen,
            Lurk = _lurkLevel,
            Grip = _kraken.Mode is KrakenMode.Grip or KrakenMode.Half ? Math.Clamp(_kraken.HoldingArms() / (float)Math.Max(1, _kraken.ArmCount), 0f, 1f) : 0f,
            Hum = _kraken.Mode == KrakenMode.Take && _kraken.TakeStep < 2 ? 1f : 0f,
            DeltaTime = _drawDt,
        });
    }

    private float _lurkLevel;

    /// <summary>Dark flashes at the camera's cuts and the darkening deep of a take.</summary>
    public float Darkness()
    {
        float a = _kraken.Mode == KrakenMode.Take && _kraken.TakeStep == 0 ? (float)Math.Clamp(_kraken.Seconds / 1.6, 0.0, 1.0) * 0.55f : 0f;
        float b = (float)Math.Clamp(1.0 - Math.Abs(_kraken.Clock - _kraken.CutAt) / 0.1, 0.0, 1.0) * 0.92f;
        return MathF.Max(a, b);
    }

    /// <summary>The wreck pile while the record holds taken ships and its floor lies near the view.</summary>
    private DivuvoKrakenView.Pile PileLook()
    {
        int count = _kraken.Record.TakenCount;
        if (count <= 0 || !_kraken.TryGetPileFloor(out Vector2 floor) || MathF.Abs(floor.X - (_kraken.Scene.View.X + _kraken.Scene.View.Z / 2f)) > _kraken.Scene.View.Z / 2f + 160f)
        {
            return default;
        }

        float falling = _kraken.Mode == KrakenMode.Take && _kraken.TakeStep == 1 ? (float)Math.Clamp((_kraken.Clock - _kraken.PileFallAt) / 1.4, 0.0, 1.0) : 1f;
        return new DivuvoKrakenView.Pile { Shown = true, Floor = floor, Count = count, Falling = falling };
    }

    internal void EmitBubbles(int count)
    {
        if ((DivuvoKrakenPresentation.Undrawn & DivuvoKrakenPresentation.NoEffects) != 0)
        {
            return;
        }

        float half = 0.85f * _kraken.Scene.View.Z / 2f;
        float x = _kraken.Scene.View.X + _kraken.Scene.View.Z / 2f;
        _drawing?.EmitBubbles(x - half, x + half, _kraken.Scene.View.Y, count, (float)_kraken.Clock);
    }

    /// <summary>Arm splashes made this run (for the trace).</summary>
    internal int Splashes { get; private set; }

    internal bool Splash(float x, float scale)
    {
        // Only where it can be seen: within 60 m of the view across, and with the ship's waterline within 60 m of it
        // up or down (a kraken fighting a ship the camera has left splashes unseen, so not at all).
        Vector4 view = _kraken.Scene.View;
        if ((DivuvoKrakenPresentation.Undrawn & DivuvoKrakenPresentation.NoEffects) != 0
            || float.IsNaN(x) || MathF.Abs(x - (view.X + view.Z / 2f)) >= view.Z / 2f + 60f
            || !(MathF.Abs(_kraken.Scene.Sea - (view.Y + view.W / 2f)) < view.W / 2f + 60f))
        {
            return false;
        }

        Splashes++;

        _kraken.Road.Fountain(new Vector2(x, _kraken.Scene.SeaAt(x)), Math.Clamp(_kraken.Scene.ArmLength * 0.55f / 7f, 5f, 16f) * scale, sound: false);
        return true;
    }

    /// <summary>More of the ship's points (every fourth) are of wood than of metal.</summary>
    internal static bool ShipIsWooden(IDivuvoSnapshotView? snapshot)
    {
        ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> points = snapshot is null ? default : snapshot.ShipPoints(0);
        int wood = 0, metal = 0;
        for (int i = 0; i < points.Length; i += 4)
        {
            int kind = DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB));
            wood += kind == DivuvoMaterialClasses.Wood ? 1 : 0;
            metal += kind == DivuvoMaterialClasses.Metal ? 1 : 0;
        }

        return wood > metal;
    }

    /// <summary>The drawing record of arm <paramref name="i"/>.</summary>
    internal DivuvoKrakenPresentation.Arm ArmLook(int i, IDivuvoSnapshotView? snapshot)
    {
        if (i >= _kraken.ArmCount || !_kraken.Arms[i].Active)
        {
            return default;
        }

        ref readonly DivuvoKrakenArm arm = ref _kraken.Arms[i];
        bool anchored = DivuvoKraken.VertexHolds(snapshot, arm.Vertex, out Vector2 at);
        return new DivuvoKrakenPresentation.Arm
        {
            Phase = arm.Phase,
            PhaseStartTime = (float)arm.PhaseAt,
            GripX = arm.GripX,
            BreachX = arm.BreachX,
            ApexHeight = arm.Apex,
            Grip = arm.Phase == DivuvoKrakenArmPhase.Grip ? 1f : 0f,
            HasAnchor = anchored,
            Anchor = at,
        };
    }

    /// <summary>Draws made while the kraken was hidden, so its first rise finds its batches built (at most three).</summary>
    internal int WarmUps => _warmUps;

    /// <summary>How dark the last frame was for the lamp over the ship (0 by day, 1 at night).</summary>
    internal float NightLamp => _nightLamp;

    public const float NightLampShare = 0.7f;

    private int _warmUps;
    private float _nightLamp;

    /// <summary>At night a lamp over the ship lights the kraken fighting under it, unless the fish's own lamp is lit:
    /// centred between the hull and the sea, reaching 0.7 of the ship's length, as strong as the night is dark.</summary>
    internal static Vector4 LampOverShip(Vector4 lamp, float daylight, bool shipKnown, Vector2 centre, float length, float sea, out float night)
    {
        float t = Math.Clamp((daylight - 0.18f) / (0.55f - 0.18f), 0f, 1f);
        night = 1f - (t * t * (3f - (2f * t)));
        if (night > 0.05f && lamp.W <= 0f && shipKnown && length > 1f)
        {
            lamp = new Vector4(centre.X, 0.5f * (centre.Y + sea), NightLampShare * length, 0.55f * night);
        }

        return lamp;
    }

    internal void Draw(IDivuvoSnapshotView? snapshot)
    {
        if (_drawing is not { } view)
        {
            StepBattleWater();
            return;
        }

        if (_kraken.Neighbours.FishLight is { } fish)
        {
            view.ApplyLamp(LampOverShip(fish.Light.Lamp, fish.Daylight, _kraken.Scene.ShipKnown, _kraken.Scene.ShipCentre, _kraken.Scene.ShipLength,
                _kraken.Scene.Sea, out _nightLamp));
        }

        StepBattleWater();

        bool shown = _kraken.Mode == KrakenMode.Rise
            || (_kraken.Mode is KrakenMode.Grip or KrakenMode.Retreat or KrakenMode.Half or KrakenMode.Take && _kraken.Scene.ShipKnown);
        bool stir = !shown && _kraken.Temper.StirArmShown;
        for (int i = 0; i < _armLooks.Length; i++)
        {
            _armLooks[i] = stir ? (i == DivuvoKrakenMood.StirArm ? _kraken.Temper.StirArmNow : default) : shown && i == DivuvoKrakenHelicopters.TailSlot && _kraken.Helicopters.TailShown ? _kraken.Helicopters.TailLook() : ArmLook(i, snapshot);
        }

        var look = new DivuvoKrakenView.Look
        {
            Shown = shown,
            Pose = _kraken.Pose,
            Eye = _kraken.Eye,
            Velocity = _kraken.EyeVel,
            BodyLength = _kraken.Scene.BodyLength,
            RestRoom = _kraken.Beasts is { KrakenGrotto: { } grotto } ? new Vector2(grotto.Length, grotto.Height) : Vector2.Zero,
            ArmLength = _kraken.Scene.ArmLength,
            ArmBaseThickness = _kraken.Scene.ArmLength / 7f,
            StrikeSeconds = DivuvoKrakenHelicopters.StrikeSeconds,
            ReleaseSeconds = DivuvoKraken.ReleaseSeconds,
            HasHull = true,
            HullBottom = _kraken.HoldBottom,
            Visibility = _kraken.Visibility,
            EyeOpen = _kraken.EyeOpen,
            EyeGlow = _kraken.EyeGlow,
            Time = (float)_kraken.Clock,
            Lean = _kraken.Lean,
            FacingRight = _kraken.FacingRight,
            Attacking = _kraken.Mode is KrakenMode.Grip or KrakenMode.Half or KrakenMode.Take,
            InkStartedAt = double.IsNaN(_kraken.InkAt) ? float.NaN : (float)_kraken.InkAt,
            InkAt = _inkPlace,
        };
        int undrawn = DivuvoKrakenPresentation.Undrawn;
        if ((undrawn & DivuvoKrakenPresentation.NoArms) != 0)
        {
            Array.Clear(_armLooks);
        }

        if ((undrawn & DivuvoKrakenPresentation.NoInk) != 0)
        {
            look.InkStartedAt = float.NaN;
        }

        if (stir)
        {
            // A stir shows one arm out of the abyss beside the ship; the body stays hidden deep below.
            look.Shown = true;
            look.BodyHidden = true;
            look.Visibility = 0.55f;
            look.Pose = DivuvoKrakenPose.Swim;
            look.Velocity = Vector2.Zero;
            look.Lean = float.NaN;
            look.EyeOpen = look.EyeGlow = 0f;
            look.Attacking = false;
            look.RestRoom = Vector2.Zero;
            look.StrikeSeconds = DivuvoKrakenMood.StirStrike;
            look.ReleaseSeconds = DivuvoKrakenMood.StirRelease;
            look.HasHull = false;
            look.HullBottom = 0f;
            look.InkStartedAt = float.NaN;
            look.InkAt = Vector2.Zero;
            look.FacingRight = _kraken.Scene.AbyssSide > 0;
            look.Eye = new Vector2(_kraken.Temper.StirX + 25f * _kraken.Scene.AbyssSide + 0.15f * _kraken.Scene.AbyssSide * _kraken.Scene.BodyLength, _kraken.Scene.SeaAt(_kraken.Temper.StirX) - 110f + 0.05f * _kraken.Scene.BodyLength);
        }

        if (!look.Shown && _warmUps <= 2 && _kraken.WorldHost.SceneCamera is not null)
        {
            _warmUps++;
            Vector4 rect = _kraken.Scene.View;
            view.WarmUp(look, new Vector2(rect.X + (rect.Z / 2f), rect.Y + (rect.W / 2f)));
            return;
        }

        look.BodyHidden |= (undrawn & DivuvoKrakenPresentation.NoBody) != 0;
        bool effects = (undrawn & DivuvoKrakenPresentation.NoEffects) == 0;
        float daylight = _kraken.WorldHost.Presentation is { } presentation ? presentation.Daylight : 1f;
        view.Present(look, _armLooks, _kraken.Road.SeaHeightAt, _drawDt, daylight, effects ? PileLook() : default, _kraken.Scene.View, effects ? Darkness() : 0f);
    }

    public void Dispose()
    {
        _drawing?.Dispose();
        _drawing = null;
        _sounds?.Dispose();
        _sounds = null;
        _water.PutBack();
    }

    private Vector2 _inkPlace;
    private readonly DivuvoKrakenBattleWater _water = new();

    /// <summary>How deep the ship may be for the fight to count as at the surface, m.</summary>
    public const float NearSurfaceDepth = 40f;

    /// <summary>The battle is at the surface: the kraken asks the camera to keep its fight in view and the ship's
    /// centre is less than 40 m deep.</summary>
    private bool BattleNearSurface => _kraken.Shots.InterestSet && _kraken.Scene.ShipKnown && _kraken.Scene.Sea - _kraken.Scene.ShipCentre.Y < NearSurfaceDepth;

    private void StepBattleWater()
    {
        // The first warm-up draw also switches the battle water once, so its first real switch does not stall either.
        if ((BattleNearSurface || _warmUps == 1) && _kraken.WorldHost.Presentation is { } presentation)
        {
            _water.Apply(_kraken.Options.BattleWater, presentation.Ocean.ForegroundOceanMaterials, presentation.Ocean.WaterMaterials);
        }
        else
        {
            _water.PutBack();
        }
    }

    internal int BattleWaterSwitched => _water.Switched;
}
