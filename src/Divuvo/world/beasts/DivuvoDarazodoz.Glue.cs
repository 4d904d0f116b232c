/*
 * Keeps the megalodon's view, wake and sound alive and turns its motion state into what they, the
 * scene camera and the hint display receive. EnsureView builds whichever of the three is absent,
 * so it has to run before StepWater, Draw, UpdateAudio and WarnSound, which return quietly without
 * their object. NoteResumed only starts a countdown that EnsureView plays out. Some state spans
 * frames: WarnSound and WarnEnds share the clip's expected end, and HintDue queues a hint that
 * UpdateHints later shows or drops.
 */
using System.Numerics;
using Divuvo.World.Hints;

namespace Divuvo.World.Beasts;

// What the drawing, the wake, the camera, the sound and the hints are fed each megalodon frame.
internal sealed partial class DivuvoDarazodoz
{
    public const float TeaserSceneScale = 1.5f, FightSceneScale = 1.8f;

    private DivuvoDarazodozView? _view;
    private DivuvoDarazodozWake? _wake;
    private DivuvoDarazodozAudio? _audio;
    /// <summary>
    /// Negative means no rebuild is due.
    /// </summary>
    private int _viewRebuildFrames = -1;
    private float _eyes, _blinkClock;
    private double _soundClock;
    /// <summary>
    /// True makes WarnSound do nothing, so no clip can start until this is cleared.
    /// </summary>
    private bool _warnHeard = true;
    private double _warnEndsAt = double.NaN;
    private float _qaWarnLag = float.NaN;
    private bool _interestSet;
    private Vector4 _interest;
    private float _interestScale;
    private DivuvoWorldHint? _hintPending, _endingPending;
    private double _hintPendingAt, _endingPendingAt;
    /// <summary>
    /// Negative infinity lets the first hint pass the 8 second gap in UpdateHints.
    /// </summary>
    private double _hintLastShown = double.NegativeInfinity;
    private readonly List<string> _hintsShown = [];
    private readonly List<int> _trophyPictures = [];

    internal DivuvoDarazodozView? View => _view;

    internal DivuvoDarazodozWake? Wake => _wake;

    internal DivuvoDarazodozAudio? Audio => _audio;

    internal IReadOnlyList<string> HintsShown => _hintsShown;

    internal bool InterestSet => _interestSet;

    internal float InterestScale => _interestScale;

    /// <summary>The app came back: the drawings are made again two frames later.</summary>
    internal void NoteResumed()
    {
        if (_view is not null || _wake is not null)
        {
            _viewRebuildFrames = 2;
        }
    }

    private void EnsureView()
    {
        // Set to 2, the counter reads 2, 1, 0 over three calls. The third disposes the drawings,
        // leaves the counter at -1 and falls through to build new ones in the same call.
        if (_viewRebuildFrames >= 0)
        {
            int left = _viewRebuildFrames--;
            if (left == 0)
            {
                DisposeDrawings();
            }
        }

        if (_view is null)
        {
            _view = new DivuvoDarazodozView(_host.Parent, _world.Shaders);
            // A new view has to be given the trophies here, or the den would lack them after a
            // rebuild.
            RefreshTrophies();
        }

        // A null result is not remembered, so creation is tried again on the next call.
        _wake ??= DivuvoDarazodozWake.TryCreate(_host.Parent, _world.Shaders);
        if (_audio is null)
        {
            _audio = new DivuvoDarazodozAudio();
            _audio.EnsureLoaded();
        }
    }

    private void RefreshTrophies()
    {
        Record.TrophyPictures(_trophyPictures);
        _view?.SetTrophies(_trophyPictures, DenFacing);
    }

    /// <summary>
    /// The audio is left out on purpose: a rebuild after resuming replaces the drawings while the
    /// sound carries on.
    /// </summary>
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

    private void StepWater(float dt)
    {
        if (_wake is not { } wake)
        {
            return;
        }

        float daylight = _host.Daylight(out Vector4 tint);
        if (_nearSurface > 0.05f && _alpha > 0.3f && _mode > MegMode.Home)
        {
            float k = SpeedScale;
            // Strength grows with speed relative to 6.4 * k and is held between 0.35 and 1. With
            // _nearSurface 0.8 and a speed of 3.2 * k it is 0.8 * 0.5 = 0.4.
            wake.Feed(BackTop().X, _nearSurface * Math.Clamp(_vel.Length() / (6.4f * k), 0.35f, 1f), 2.4f * k);
        }

        // Stepped even when nothing was fed, so waves already made keep moving after the shark
        // dives or fades.
        wake.Step(dt, SeaAt, daylight, tint);
    }

    private void UpdateCamera()
    {
        bool fight = _fightOn && _mode != MegMode.Flee;
        float scale = fight ? FightSceneScale : TeaserSceneScale;
        // The half length, 9 * _size, plus 4 must fit beside the ship in the widened view. With
        // _baseHalfW 40, scale 1.5 and _size 1, the shark may be up to 60 - 9 - 4 = 47 from the
        // ship's centre.
        bool wants = _shipKnown && _alpha > 0.05f && _mode is not (MegMode.Off or MegMode.Home or MegMode.Away or MegMode.GoHome or MegMode.Carry)
            && MathF.Abs(_pos.X - _shipCentre.X) < _baseHalfW * scale - 9f * _size - 4f
            && MathF.Abs(_pos.Y - _shipCentre.Y) < _baseHalfH * scale * 1.8f;
        if (!wants)
        {
            ClearInterest();
            return;
        }

        float half = 9f * _size + 3f;
        float bottom = _pos.Y - (BodyHalf + 3f);
        float top = _pos.Y + BodyHalf + 3f;
        if (_nearSurface > 0.1f)
        {
            // Near the surface the box also takes in the waterline above the shark.
            top = MathF.Max(top, SeaAt(_pos.X) + 4f);
        }

        if (_air)
        {
            top += 4f;
        }

        _interest = new Vector4(_pos.X - half, bottom, 2f * half, top - bottom);
        _interestScale = scale;
        _interestSet = true;
        _host.SetSceneInterest(_interest, scale, float.PositiveInfinity);
    }

    private void ClearInterest()
    {
        // UpdateCamera comes here on each unwanted frame; the flag limits the host call to the
        // first of them.
        if (!_interestSet)
        {
            return;
        }

        _interestSet = false;
        _host.ClearSceneInterest();
    }

    private void Draw()
    {
        if (_view is not { } view)
        {
            return;
        }

        float shake = HeadShake();
        Vector2 position = _pos;
        // Turns the body's centre about the head point. The same angle is added to Pitch below, so
        // the head stays in place while the body swings.
        if (shake != 0f)
        {
            Vector2 head = HeadPoint();
            Vector2 r = _pos - head;
            float c = MathF.Cos(shake), s = MathF.Sin(shake);
            position = head + new Vector2(r.X * c - r.Y * s, r.X * s + r.Y * c);
        }

        // The pitch factor stays at 1 until the mean turn nears 70 degrees, passes zero at 90 and
        // reaches -1 beyond, so the tilt reverses smoothly as the shark turns round.
        var frame = new DivuvoDarazodozView.Frame
        {
            Shark = _mode > MegMode.Home && _alpha > 0.002f,
            Position = position,
            Size = _size,
            Pitch = shake + Math.Clamp(3f * MathF.Cos((_turnHead + _turnTail) / 2f), -1f, 1f) * _pitch,
            Facing = _facing,
            TurnHead = _turnHead,
            TurnTail = _turnTail,
            TurnBow = 3.96f * MathF.Sin(_turnHead - _turnTail),
            Phase = _phase,
            Amplitude = MathF.Min(_vel.Length() * 0.045f, 0.75f) + 0.22f + _ampExtra,
            TailBeat = _tailExtra,
            FinTurn = 0.18f * MathF.Sin(0.7f * _phase),
            Surface = SeaAt(_pos.X),
            Silhouette = _sil,
            Alpha = _alpha,
            Jaw = MathF.Max(_jaw, _carry),
            Carry = _carry,
            Light = _host.Daylight(out Vector4 tint),
            NightTint = tint,
        };
        // Independent of the shark's visibility, so the den is still filled in while the shark is
        // at home and hidden.
        if (TryGetDen(out Vector2 mouth, out Vector2 inside, out float facing) && InFrame(mouth, 120f))
        {
            if (_eyes > 0.01f)
            {
                frame.Eyes = true;
                frame.EyesAt = inside + (mouth - inside) * 0.35f + new Vector2(0f, 1f);
                // For 0.16 of every 4.3 seconds the eyes drop to a tenth of their brightness,
                // which reads as a blink.
                frame.EyesAlpha = _eyes * 0.95f * (_blinkClock % 4.3f < 0.16f ? 0.1f : 1f);
                frame.EyesSize = 1.7f * SpeedScale;
            }

            int trophies = Record.TrophyCount;
            if (trophies > 0)
            {
                float height = _world.World.Beasts?.DarazodozDen?.Height ?? 28f;
                frame.Trophies = true;
                frame.TrophyAlpha = 1f;
                // One low bit per trophy, capped at eight: 3 trophies give binary 111, 8 or more
                // give 255.
                frame.TrophyMask = (1 << Math.Min(trophies, 8)) - 1;
                frame.DenFloor = new Vector2(mouth.X - 4f * facing, mouth.Y - height / 2f + 2f);
            }
        }

        view.Present(frame);
    }

    private void UpdateAudio(float frameSeconds)
    {
        if (_audio is not { Faulted: false } audio)
        {
            return;
        }

        try
        {
            audio.Update(new DivuvoDarazodozAudio.Frame
            {
                Running = _host.NotInError,
                Suspended = _world.Suspended,
                Paused = _host.Paused,
                Fin = _shown && _mode == MegMode.Fin,
                DeltaTime = frameSeconds,
            });
        }
        catch (Exception exception)
        {
            // Caught here so that a sound failure does not reach the frame's own handler, which
            // would switch the whole megalodon off.
            audio.Fault(exception);
        }
    }

    /// <summary>In the warning: the clip starts so that it ends as the shark arrives.</summary>
    private void WarnSound()
    {
        if (_warnHeard || _audio is not { } audio)
        {
            return;
        }

        // The clip is timed to the earlier of the warning's end and the arrival. With 2 seconds
        // left, a distance of 15 and speed 4, arrival takes (15 - 3) / 4 = 3 seconds, so 2 is
        // passed.
        float left = MathF.Max(0f, _warnSeconds - _modeTime);
        float arrive = MathF.Max(0f, Vector2.Distance(_pos, _target) - 3f) / MathF.Max(_speed, 1f);
        if (!audio.TryWarn(MathF.Min(left, arrive)))
        {
            // _warnHeard stays false, so the next call tries again with fresher times.
            return;
        }

        _warnHeard = true;
        if (audio.WarnCount > 0 && audio.LastWarnOffset >= 0f)
        {
            // A clip of 5 seconds entered at offset 2 ends 3 seconds from now on the sound clock.
            _warnEndsAt = _soundClock + MathF.Max(audio.WarnLength - audio.LastWarnOffset, 0f);
        }
    }

    private void WarnEnds()
    {
        // Positive when the clip still had time to run, negative when it had already ended, NaN
        // when no end was known. It must be read before the reset below.
        _qaWarnLag = double.IsNaN(_warnEndsAt) ? float.NaN : (float)(_warnEndsAt - _soundClock);
        _warnEndsAt = double.NaN;
        _warnHeard = true;
        _audio?.CutWarn();
    }

    /// <summary>A hint becomes pending once, when it was never shown and none of its kind waits.</summary>
    private void HintDue(DivuvoWorldHint hint)
    {
        if (_host.HintEverShown(hint) || _hintsShown.Contains(hint.Id) || _hintPending is not null)
        {
            return;
        }

        _hintPending = hint;
        _hintPendingAt = _clock;
    }

    private void UpdateHints()
    {
        // Expiry comes before the quiet check, so a hint that waited too long is dropped even
        // while the host is busy.
        if (_endingPending is not null && _clock - _endingPendingAt > 6.0)
        {
            _endingPending = null;
        }

        if (_hintPending is not null && _clock - _hintPendingAt > 8.0)
        {
            _hintPending = null;
        }

        if ((_endingPending is null && _hintPending is null) || !_host.HintsQuiet(VisitTime))
        {
            return;
        }

        // An ending goes first and ignores the 8 second gap, but restarts it for the ordinary
        // hint.
        if (_endingPending is { } ending)
        {
            _host.ShowHint(ending, VisitTime, rules: false);
            _hintsShown.Add(ending.Id);
            _endingPending = null;
            _hintLastShown = _clock;
            return;
        }

        // The hint stays queued while its own 8 seconds run on. Last shown at 100 and due at 101,
        // it can appear only from 108 to 109.
        if (_clock - _hintLastShown < 8.0)
        {
            return;
        }

        DivuvoWorldHint hint = _hintPending!;
        _hintPending = null;
        // Asked again because the hint may have been shown elsewhere while it waited; it leaves
        // the queue either way.
        if (!_host.HintEverShown(hint))
        {
            _host.ShowHint(hint, VisitTime, rules: true);
            _hintsShown.Add(hint.Id);
            _hintLastShown = _clock;
        }
    }
}
