/*
 * Turns the kraken's state into picture, sound and water without changing its mode. EnsureView
 * must have built the view and the audio first; until then Draw and UpdateAudio skip their output.
 * Draw switches the battle water, fills one look per arm slot, gathers the body's look and hands
 * both to the view with the wreck pile and the darkness. The looks are rebuilt from the current
 * mode, clock and take step on each call, and Dispose frees both objects and puts the water back.
 */
using System.Numerics;
using Divuvo.Host;

namespace Divuvo.World.Kraken;

// The kraken's drawing, fed each frame from the brain's numbers.
internal sealed partial class DivuvoKraken
{
    private DivuvoKrakenView? _drawing;
    private DivuvoKrakenAudio? _sounds;
    private float _drawDt;

    internal DivuvoKrakenAudio? Sounds => _sounds;

    private void EnsureView()
    {
        // Can be called again and again: each object is built once, as soon as its needs are met.
        // The picture also needs shaders and a scene camera, so sound may start before it.
        if (_drawing is null && _world.Shaders is { } shaders && _world.CanPresent && _world.SceneCamera is not null)
        {
            _drawing = new DivuvoKrakenView(shaders);
        }

        if (_sounds is null && _world.CanPresent)
        {
            _sounds = new DivuvoKrakenAudio();
            _sounds.EnsureLoaded();
        }
    }

    /// <summary>The loops follow the visit: the lurk while it wakes and rises, the grip's creak by the share of arms
    /// holding, the hum of a take until the ship lies on the pile.</summary>
    private void UpdateAudio()
    {
        if (_sounds is not { Faulted: false } sounds)
        {
            return;
        }

        // The lurk fades rather than jumps, by at most 0.6 a second, so a full swing takes about
        // 1.7 s.
        _lurkLevel = MoveTowards(_lurkLevel, _mode is DivuvoHost.KrakenMode.Alert or DivuvoHost.KrakenMode.Rise ? 1f : 0f, 0.6f * _drawDt);
        sounds.Update(new DivuvoKrakenAudio.Frame
        {
            Running = _world.Running,
            Suspended = _world.Suspended,
            Paused = _host.WindowOpen,
            Lurk = _lurkLevel,
            Grip = _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half ? Math.Clamp(HoldingArms() / (float)Math.Max(1, _armCount), 0f, 1f) : 0f,
            Hum = _mode == DivuvoHost.KrakenMode.Take && _takeStep < 2 ? 1f : 0f,
            DeltaTime = _drawDt,
        });
    }

    private float _lurkLevel;

    /// <summary>Dark flashes at the camera's cuts and the darkening deep of a take.</summary>
    public float Darkness()
    {
        // The deep darkens over 1.6 s to 0.55 while the ship is still held. A cut adds a flash of
        // 0.92 that fades within 0.1 s (0.46 at 0.05 s), and the stronger of the two is used, so
        // they never add up.
        float a = _mode == DivuvoHost.KrakenMode.Take && _takeStep == 0 ? (float)Math.Clamp(Seconds / 1.6, 0.0, 1.0) * 0.55f : 0f;
        float b = (float)Math.Clamp(1.0 - Math.Abs(_clock - _cutAt) / 0.1, 0.0, 1.0) * 0.92f;
        return MathF.Max(a, b);
    }

    /// <summary>The wreck pile while the record holds taken ships and its floor lies near the view.</summary>
    private DivuvoKrakenView.Pile PileLook()
    {
        int count = _record.TakenCount;
        // The margin of 160 beyond the view's edge keeps a wide pile drawn while only its side is
        // in sight.
        if (count <= 0 || !TryGetPileFloor(out Vector2 floor) || MathF.Abs(floor.X - (_view.X + _view.Z / 2f)) > _view.Z / 2f + 160f)
        {
            return default;
        }

        // The fall runs from 0 to 1 in 1.4 s from _pileFallAt, so 0.7 s in gives 0.5. In any other
        // step or mode the pile lies at rest, which is 1.
        float falling = _mode == DivuvoHost.KrakenMode.Take && _takeStep == 1 ? (float)Math.Clamp((_clock - _pileFallAt) / 1.4, 0.0, 1.0) : 1f;
        return new DivuvoKrakenView.Pile { Shown = true, Floor = floor, Count = count, Falling = falling };
    }

    private void EmitBubbles(int count)
    {
        // Bubbles rise from the lower edge across the middle 85 % of the view: 85 m to each side
        // when it is 200 m wide.
        float half = 0.85f * _view.Z / 2f;
        float x = _view.X + _view.Z / 2f;
        _drawing?.EmitBubbles(x - half, x + half, _view.Y, count, (float)_clock);
    }

    private bool Splash(float x, float scale)
    {
        // A NaN x or a place over 60 m outside the view makes no fountain, and false tells the
        // caller so.
        if (float.IsNaN(x) || MathF.Abs(x - (_view.X + _view.Z / 2f)) >= _view.Z / 2f + 60f)
        {
            return false;
        }

        // The size is clamped before scaling: an arm of 70 m gives 5.5, and a scale of 2 makes it
        // 11, so the result may pass 16.
        _world.Fountain(new Vector2(x, SeaAt(x)), Math.Clamp(_armLength * 0.55f / 7f, 5f, 16f) * scale, sound: false);
        return true;
    }

    /// <summary>More of the ship's points (every fourth) are of wood than of metal.</summary>
    private static bool ShipIsWooden(IDivuvoSnapshotView? snapshot)
    {
        // No snapshot means no points, and neither that nor a tie counts as wooden, since wood
        // must outnumber metal.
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
        if (i >= _armCount || !_arms[i].Active)
        {
            return default;
        }

        ref readonly DivuvoKrakenArm arm = ref _arms[i];
        bool anchored = VertexHolds(snapshot, arm.Vertex, out Vector2 at);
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

    private void Draw(IDivuvoSnapshotView? snapshot)
    {
        // Comes before the view check, so the water is switched and put back even when there is no
        // view to draw.
        StepBattleWater();
        if (_drawing is not { } view)
        {
            return;
        }

        // A rise is drawn even with the ship unknown; the other modes need a known ship.
        bool shown = _mode == DivuvoHost.KrakenMode.Rise
            || (_mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Retreat or DivuvoHost.KrakenMode.Half or DivuvoHost.KrakenMode.Take && _shipKnown);
        bool stir = !shown && StirArmShown;
        // Each slot is written every time, so no look from an earlier frame lingers. A stir shows
        // its single arm and blanks the rest; otherwise the tail uses its slot only while
        // TailShown, which requires that slot to be free of a planned arm.
        for (int i = 0; i < _armLooks.Length; i++)
        {
            _armLooks[i] = stir ? (i == StirArm ? _stirArm : default) : shown && i == TailSlot && TailShown ? TailLook() : ArmLook(i, snapshot);
        }

        var look = new DivuvoKrakenView.Look
        {
            Shown = shown,
            Eye = _eye,
            BodyLength = _bodyLength,
            ArmLength = _armLength,
            Visibility = _visibility,
            EyeOpen = _eyeOpen,
            EyeGlow = _eyeGlow,
            Time = (float)_clock,
            Lean = _lean,
            FacingRight = _facingRight,
            Attacking = _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half or DivuvoHost.KrakenMode.Take,
            InkStartedAt = double.IsNaN(_inkAt) ? float.NaN : (float)_inkAt,
            InkAt = _inkPlace,
        };
        if (stir)
        {
            // A stir shows one arm out of the abyss beside the ship; the body stays hidden deep below.
            look.Shown = true;
            look.BodyHidden = true;
            look.Visibility = 0.55f;
            look.FacingRight = _abyssSide > 0;
            // The hidden body is set off to the abyss side and deep down: with _stirX 100, side 1
            // and a body of 40 the eye is at x = 100 + 25 + 6 = 131, 108 m below the sea.
            look.Eye = new Vector2(_stirX + 25f * _abyssSide + 0.15f * _abyssSide * _bodyLength, SeaAt(_stirX) - 110f + 0.05f * _bodyLength);
        }

        float daylight = _world.Presentation is { } presentation ? presentation.Daylight : 1f;
        view.Present(look, _armLooks, _world.SeaHeightAt, _drawDt, daylight, PileLook(), _view, Darkness());
    }

    public void Dispose()
    {
        // Clearing the fields makes a second call harmless. The materials belong to the ocean's
        // presentation, so they must be put back and not left in their battle state.
        _drawing?.Dispose();
        _drawing = null;
        _sounds?.Dispose();
        _sounds = null;
        _water.PutBack();
    }

    private Vector2 _inkPlace;
    private readonly DivuvoKrakenBattleWater _water = new();

    /// <summary>The battle is at the surface: the kraken grips, holds a half or takes the ship, and the hull is within
    /// 60 m of the sea.</summary>
    private bool BattleNearSurface => _shipKnown && _mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Half or DivuvoHost.KrakenMode.Take
        && _sea - _shipCentre.Y < 60f;

    private void StepBattleWater()
    {
        // Apply runs on each draw of a battle near the surface and PutBack on each other draw, so
        // both must bear being repeated.
        if (BattleNearSurface && _world.Presentation is { } presentation)
        {
            _water.Apply(_battleWater, presentation.Ocean.ForegroundOceanMaterials, presentation.Ocean.WaterMaterials);
        }
        else
        {
            _water.PutBack();
        }
    }

    internal int BattleWaterSwitched => _water.Switched;
}
