/*
 * Turns the megalodon's current state into what is seen and heard: a view frame, wake feed, camera
 * rectangle, sound frame and hints. EnsureView creates the view, wake and audio that the other
 * steps use, and those steps do nothing while their object is null. The state is read from the
 * owning DivuvoDarazodoz, while the blink and sound clocks, eye strength and warning flag are set
 * from outside through properties. UpdateCamera relies on the helicopter having stated its
 * interest earlier in the frame. WarnSound and WarnEnds share the planned end of the clip, and
 * HintDue queues what UpdateHints later shows or lets expire.
 */
using System.Numerics;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

// What the drawing, the wake, the camera, the sound and the hints are fed each megalodon frame.
internal sealed class DivuvoDarazodozLooks
{
    private readonly DivuvoDarazodoz _darazodoz;

    internal DivuvoDarazodozLooks(DivuvoDarazodoz darazodoz) => _darazodoz = darazodoz;

    internal float BlinkClock { get => _blinkClock; set => _blinkClock = value; }

    /// <summary>
    /// Setting this does not stamp a time. UpdateHints measures the ending's age from
    /// EndingPendingAt, so a caller sets both or the ending may expire at once.
    /// </summary>
    internal DivuvoWorldHint? EndingPending { get => _endingPending; set => _endingPending = value; }

    internal double EndingPendingAt { get => _endingPendingAt; set => _endingPendingAt = value; }

    internal float Eyes { get => _eyes; set => _eyes = value; }

    internal double HintLastShown { get => _hintLastShown; set => _hintLastShown = value; }

    internal DivuvoWorldHint? HintPending { get => _hintPending; set => _hintPending = value; }

    internal float QaWarnLag => _qaWarnLag;

    internal double SoundClock { get => _soundClock; set => _soundClock = value; }

    internal int ViewRebuildFrames => _viewRebuildFrames;

    internal double WarnEndsAt { get => _warnEndsAt; set => _warnEndsAt = value; }

    internal bool WarnHeard { get => _warnHeard; set => _warnHeard = value; }

    /// <summary>
    /// Each scale serves twice in UpdateCamera: as the reach within which the beast may ask for the
    /// camera, and as the widening asked for. Changing one moves both.
    /// </summary>
    public const float TeaserSceneScale = 1.5f, FightSceneScale = 1.8f;

    private DivuvoDarazodozView? _view;
    private DivuvoDarazodozWake? _wake;
    private DivuvoDarazodozAudio? _audio;
    /// <summary>
    /// -1 means no rebuild is due; 0 or more is a countdown run by EnsureView.
    /// </summary>
    private int _viewRebuildFrames = -1;
    private float _eyes, _blinkClock;
    private double _soundClock;
    /// <summary>
    /// Starts true so that WarnSound stays silent until WarnHeard is set to false for a new
    /// warning.
    /// </summary>
    private bool _warnHeard = true;
    private double _warnEndsAt = double.NaN;
    private float _qaWarnLag = float.NaN;
    /// <summary>
    /// True only while the camera's interest is the beast's own to clear, not when it was merged
    /// into the helicopter's.
    /// </summary>
    private bool _interestSet;
    private Vector4 _interest;
    private float _interestScale;
    private DivuvoWorldHint? _hintPending, _endingPending;
    private double _hintPendingAt, _endingPendingAt;
    /// <summary>
    /// Negative infinity makes the first gap infinite, so the first hint need not wait out the 8
    /// seconds in UpdateHints.
    /// </summary>
    private double _hintLastShown = double.NegativeInfinity;
    private readonly List<string> _hintsShown = [];
    private readonly List<int> _trophyPictures = [];

    internal DivuvoDarazodozView? View => _view;

    internal DivuvoDarazodozWake? Wake => _wake;

    internal DivuvoDarazodozAudio? Audio => _audio;

    internal IReadOnlyList<string> HintsShown => _hintsShown;

    internal bool InterestSet => _interestSet;

    /// <summary>The beast asked the camera for its rectangle this frame.</summary>
    internal bool AsksCamera { get; private set; }

    internal float InterestScale => _interestScale;

    /// <summary>The app came back: the drawings are made again two frames later.</summary>
    internal void NoteResumed()
    {
        if (_view is not null || _wake is not null)
        {
            _viewRebuildFrames = 2;
        }
    }

    internal void EnsureView()
    {
        if (_viewRebuildFrames >= 0)
        {
            // From 2, the first two calls see 2 and 1; the third sees 0, disposes the drawings and
            // falls through to make them again in the same call. The counter is then -1, which is
            // idle.
            int left = _viewRebuildFrames--;
            if (left == 0)
            {
                DisposeDrawings();
            }
        }

        if (_view is null)
        {
            _view = new DivuvoDarazodozView(_darazodoz.DarazodozHost.Parent, _darazodoz.WorldHost.Shaders);
            // A new view knows no trophies, so they are handed over here; _view must already be
            // assigned, since RefreshTrophies reaches it through the field.
            RefreshTrophies();
        }

        // If TryCreate gives null, the next call tries again; StepWater does without a wake
        // meanwhile.
        _wake ??= DivuvoDarazodozWake.TryCreate(_darazodoz.DarazodozHost.Parent, _darazodoz.WorldHost.Shaders);
        // The audio is not part of DisposeDrawings, so it outlives a rebuild of the drawings and
        // is loaded once until Dispose.
        if (_audio is null)
        {
            _audio = new DivuvoDarazodozAudio();
            _audio.EnsureLoaded();
        }
    }

    internal void RefreshTrophies()
    {
        _darazodoz.Record.TrophyPictures(_trophyPictures);
        _view?.SetTrophies(_trophyPictures, _darazodoz.DenFacing);
    }

    private void DisposeDrawings()
    {
        _view?.Dispose();
        _view = null;
        _wake?.Dispose();
        _wake = null;
    }

    /// <summary>The megalodon's drawings and sound go with the host.</summary>
    public void Dispose()
    {
        DisposeDrawings();
        _audio?.Dispose();
        _audio = null;
    }

    internal void StepWater(float dt)
    {
        if (_wake is not { } wake)
        {
            return;
        }

        float daylight = _darazodoz.Neighbours.Daylight(out Vector4 tint);
        // The test uses the numeric order of MegMode: reordering its members changes which modes
        // leave a wake, and also when Draw shows the shark.
        if (_darazodoz.NearSurface > 0.05f && _darazodoz.Alpha > 0.3f && _darazodoz.Mode > MegMode.Home)
        {
            float k = _darazodoz.SpeedScale;
            // Strength is nearness to the surface times speed, held between 0.35 and 1. With k =
            // 1, a speed of 3.2 gives 0.5, standing still gives 0.35, and 6.4 or more gives 1.
            wake.Feed(_darazodoz.BackTop().X, _darazodoz.NearSurface * Math.Clamp(_darazodoz.Vel.Length() / (6.4f * k), 0.35f, 1f), 2.4f * k);
        }

        // Runs even when nothing was fed, so water already disturbed keeps moving after the beast
        // dives.
        wake.Step(dt, _darazodoz.SeaAt, daylight, tint);
    }

    internal void UpdateCamera()
    {
        bool fight = _darazodoz.FightOn && _darazodoz.Mode != MegMode.Flee;
        float scale = fight ? FightSceneScale : TeaserSceneScale;
        // The sideways limit leaves room for the rectangle built below, whose half width is 9 ×
        // Size + 3. With BaseHalfW 40, Size 1 and the teaser scale, the centre must be within 60 -
        // 9 - 4 = 47, so the rectangle's edge stays under 47 + 12 = 59 of the 60.
        bool wants = _darazodoz.Scene.ShipKnown && _darazodoz.Alpha > 0.05f && _darazodoz.Mode is not (MegMode.Off or MegMode.Home or MegMode.Away or MegMode.GoHome or MegMode.Carry)
            && MathF.Abs(_darazodoz.Pos.X - _darazodoz.Scene.ShipCentre.X) < _darazodoz.Scene.BaseHalfW * scale - 9f * _darazodoz.Size - 4f
            && MathF.Abs(_darazodoz.Pos.Y - _darazodoz.Scene.ShipCentre.Y) < _darazodoz.Scene.BaseHalfH * scale * 1.8f;
        // The helicopter asked the camera for its own rectangle earlier in the frame: the two are kept in view together.
        DivuvoDarazodozHelicopter heli = _darazodoz.Neighbours.Helicopter;
        // Set before the early returns, so it tells this frame's answer even when nothing is sent
        // to the camera.
        AsksCamera = wants;
        if (!wants)
        {
            if (heli.SceneInterest is not null)
            {
                // The helicopter's own interest stands; ours was folded into it and is let go with it.
                _interestSet = false;
                return;
            }

            ClearInterest();
            return;
        }

        float half = 9f * _darazodoz.Size + 3f;
        float bottom = _darazodoz.Pos.Y - (_darazodoz.BodyHalf + 3f);
        float top = _darazodoz.Pos.Y + _darazodoz.BodyHalf + 3f;
        if (_darazodoz.NearSurface > 0.1f)
        {
            top = MathF.Max(top, _darazodoz.SeaAt(_darazodoz.Pos.X) + 4f);
        }

        if (_darazodoz.Air)
        {
            top += 4f;
        }

        // Stored as left, bottom, width, height, with y upwards. This is the beast's own
        // rectangle; the merged one goes only to the camera.
        _interest = new Vector4(_darazodoz.Pos.X - half, bottom, 2f * half, top - bottom);
        (Vector4 rectangle, float widest, float halfHeight) = CameraAsk(_interest, fight, heli);
        _darazodoz.SceneCamera.SetSceneInterest(rectangle, widest, halfHeight);
        // Folded into the helicopter's, the interest is the helicopter's to let go.
        _interestSet = heli.SceneInterest is null;
        _interestScale = scale;
    }

    /// <summary>What the camera is asked to keep in view for the beast's rectangle: alone, the rectangle with the
    /// teaser's or the fight's widening and no height cap; beside the helicopter's rectangle of this frame, one
    /// picture for both, widened as the fight wants (no cap) or else as the helicopter wants.</summary>
    internal static (Vector4 Rectangle, float MaxScale, float MaxHalfHeight) CameraAsk(Vector4 beast, bool fight, in DivuvoDarazodozHelicopter heli)
    {
        if (heli.SceneInterest is not { } other)
        {
            return (beast, fight ? FightSceneScale : TeaserSceneScale, float.PositiveInfinity);
        }

        // Outside a fight the helicopter's scale counts only above the teaser's: 1.2 becomes 1.5,
        // while 2 stays 2. Its height cap applies as it is.
        return fight
            ? (Union(beast, other), FightSceneScale, float.PositiveInfinity)
            : (Union(beast, other), MathF.Max(heli.SceneInterestScale, TeaserSceneScale), heli.SceneInterestHalfHeight);
    }

    /// <summary>The smallest rectangle (x, y, width, height) holding both.</summary>
    internal static Vector4 Union(Vector4 a, Vector4 b)
    {
        // Works on edges, since widths cannot be compared directly: (0, 0, 4, 2) and (3, -1, 5, 2)
        // give edges 0 to 8 and -1 to 2, hence (0, -1, 8, 3).
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Z, b.X + b.Z), y1 = MathF.Max(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    internal void ClearInterest()
    {
        // Without this guard an interest the beast does not own, such as the helicopter's, would
        // be cleared from the camera.
        if (!_interestSet)
        {
            return;
        }

        _interestSet = false;
        _darazodoz.SceneCamera.ClearSceneInterest();
    }

    internal void Draw()
    {
        if (_view is not { } view)
        {
            return;
        }

        float shake = _darazodoz.HeadShake();
        Vector2 position = _darazodoz.Pos;
        // The body is swung about the head, and the same angle is added to Pitch below, so the
        // head point stays put while the body shakes. With the body 5 behind the head and a shake
        // of 0.1, the offset (-5, 0) becomes about (-4.98, -0.50).
        if (shake != 0f)
        {
            Vector2 head = _darazodoz.HeadPoint();
            Vector2 r = _darazodoz.Pos - head;
            float c = MathF.Cos(shake), s = MathF.Sin(shake);
            position = head + new Vector2(r.X * c - r.Y * s, r.X * s + r.Y * c);
        }

        // Pitch changes sign as the body turns round: the clamped cosine is 1 at a mean turn of 0,
        // -1 at π, and passes through 0 between them. TurnBow is zero when head and tail have
        // turned equally. Amplitude at speed 10 is 0.45 + 0.22 before AmpExtra, and its speed part
        // stops growing at 0.75.
        var frame = new DivuvoDarazodozView.Frame
        {
            Shark = _darazodoz.Mode > MegMode.Home && _darazodoz.Alpha > 0.002f,
            Position = position,
            Size = _darazodoz.Size,
            Pitch = shake + Math.Clamp(3f * MathF.Cos((_darazodoz.TurnHead + _darazodoz.TurnTail) / 2f), -1f, 1f) * _darazodoz.Pitch,
            Facing = _darazodoz.Facing,
            TurnHead = _darazodoz.TurnHead,
            TurnTail = _darazodoz.TurnTail,
            TurnBow = 3.96f * MathF.Sin(_darazodoz.TurnHead - _darazodoz.TurnTail),
            Phase = _darazodoz.Phase,
            Amplitude = MathF.Min(_darazodoz.Vel.Length() * 0.045f, 0.75f) + 0.22f + _darazodoz.AmpExtra,
            TailBeat = _darazodoz.TailExtra,
            FinTurn = 0.18f * MathF.Sin(0.7f * _darazodoz.Phase),
            Surface = _darazodoz.SeaAt(_darazodoz.Pos.X),
            Silhouette = _darazodoz.Sil,
            Alpha = _darazodoz.Alpha,
            Jaw = MathF.Max(_darazodoz.Jaw, _darazodoz.Carry),
            Carry = _darazodoz.Carry,
            Light = _darazodoz.Neighbours.Daylight(out Vector4 tint),
            NightTint = tint,
            Lamp = _darazodoz.Neighbours.FishLight?.Light.Lamp ?? Vector4.Zero,
        };
        if (_darazodoz.TryGetDen(out Vector2 mouth, out Vector2 inside, out float facing) && _darazodoz.InFrame(mouth, 120f))
        {
            if (_eyes > 0.01f)
            {
                frame.Eyes = true;
                frame.EyesAt = inside + (mouth - inside) * 0.35f + new Vector2(0f, 1f);
                // The eyes dim to a tenth for the first 0.16 of every 4.3 on the blink clock: at
                // full strength, 0.95 drops to 0.095.
                frame.EyesAlpha = _eyes * 0.95f * (_blinkClock % 4.3f < 0.16f ? 0.1f : 1f);
                frame.EyesSize = 1.7f * _darazodoz.SpeedScale;
            }

            int trophies = _darazodoz.Record.TrophyCount;
            if (trophies > 0)
            {
                float height = _darazodoz.WorldHost.World.Beasts?.DarazodozDen?.Height ?? 28f;
                frame.Trophies = true;
                frame.TrophyAlpha = 1f;
                // One low bit per trophy, eight at most: 3 trophies give binary 111, which is 7,
                // and 8 or more give 255.
                frame.TrophyMask = (1 << Math.Min(trophies, 8)) - 1;
                frame.DenFloor = new Vector2(mouth.X - 4f * facing, mouth.Y - height / 2f + 2f);
            }
        }

        // Presented even with Shark false, because the den's eyes and trophies can show while the
        // beast is at home.
        view.Present(frame);
    }

    internal void UpdateAudio(float frameSeconds)
    {
        if (_audio is not { Faulted: false } audio)
        {
            return;
        }

        try
        {
            audio.Update(new DivuvoDarazodozAudio.Frame
            {
                Running = _darazodoz.Neighbours.NotInError,
                Suspended = _darazodoz.Status.Suspended,
                Paused = _darazodoz.Neighbours.Paused,
                Fin = _darazodoz.Shown && _darazodoz.Mode == MegMode.Fin,
                DeltaTime = frameSeconds,
            });
        }
        catch (Exception exception)
        {
            // A failure in the sound is handed to the audio object instead of ending the frame;
            // once Faulted reads true, later calls return at the top.
            audio.Fault(exception);
        }
    }

    /// <summary>In the warning: the clip starts so that it ends as the shark arrives.</summary>
    internal void WarnSound()
    {
        if (_warnHeard || _audio is not { } audio)
        {
            return;
        }

        float left = MathF.Max(0f, _darazodoz.WarnSecondsNow - _darazodoz.ModeTime);
        // Travel time to within 3 of the target, with speed taken as at least 1 to avoid dividing
        // by zero. At distance 23 and speed 10 it is 2 seconds; with 3 seconds of warning left,
        // TryWarn gets the smaller, 2.
        float arrive = MathF.Max(0f, Vector2.Distance(_darazodoz.Pos, _darazodoz.Target) - 3f) / MathF.Max(_darazodoz.Speed, 1f);
        // A false answer leaves _warnHeard false, so the next call tries again with fresh times.
        if (!audio.TryWarn(MathF.Min(left, arrive)))
        {
            return;
        }

        _warnHeard = true;
        if (audio.WarnCount > 0 && audio.LastWarnOffset >= 0f)
        {
            // The planned end on the sound clock: a clip of 4 seconds started 1 second in, at
            // clock 10, ends at 13.
            _warnEndsAt = _soundClock + MathF.Max(audio.WarnLength - audio.LastWarnOffset, 0f);
        }
    }

    internal void WarnEnds()
    {
        // Taken before the plan is reset on the next line. Positive means the clip would have run
        // on past the warning: a planned end of 13 at clock 12.5 gives 0.5. NaN means no end was
        // planned.
        _qaWarnLag = double.IsNaN(_warnEndsAt) ? float.NaN : (float)(_warnEndsAt - _soundClock);
        _warnEndsAt = double.NaN;
        _warnHeard = true;
        _audio?.CutWarn();
    }

    /// <summary>A hint becomes pending once, when it was never shown and none of its kind waits.</summary>
    internal void HintDue(DivuvoWorldHint hint)
    {
        if (_darazodoz.Neighbours.HintShownBefore(hint) || _hintsShown.Contains(hint.Id) || _hintPending is not null)
        {
            return;
        }

        _hintPending = hint;
        _hintPendingAt = _darazodoz.Clock;
    }

    internal void UpdateHints()
    {
        if (_endingPending is not null && _darazodoz.Clock - _endingPendingAt > 6.0)
        {
            _endingPending = null;
        }

        if (_hintPending is not null && _darazodoz.Clock - _hintPendingAt > 8.0)
        {
            _hintPending = null;
        }

        if ((_endingPending is null && _hintPending is null) || !_darazodoz.DarazodozHost.HintsQuiet(_darazodoz.VisitTime))
        {
            return;
        }

        // The ending goes first and ignores the 8-second gap, but it stamps _hintLastShown, so an
        // ordinary hint must then wait.
        if (_endingPending is { } ending)
        {
            _darazodoz.DarazodozHost.ShowHint(ending, _darazodoz.VisitTime, rules: false);
            _hintsShown.Add(ending.Id);
            _endingPending = null;
            _hintLastShown = _darazodoz.Clock;
            return;
        }

        if (_darazodoz.Clock - _hintLastShown < 8.0)
        {
            return;
        }

        // Not null here: the check above returned when both were null, and the ending was just
        // found to be null.
        DivuvoWorldHint hint = _hintPending!;
        _hintPending = null;
        // Asked again because the hint may have waited for seconds since HintDue; if it was shown
        // meanwhile, it is dropped without a stamp.
        if (!_darazodoz.Neighbours.HintShownBefore(hint))
        {
            _darazodoz.DarazodozHost.ShowHint(hint, _darazodoz.VisitTime, rules: true);
            _hintsShown.Add(hint.Id);
            _hintLastShown = _darazodoz.Clock;
        }
    }
}
