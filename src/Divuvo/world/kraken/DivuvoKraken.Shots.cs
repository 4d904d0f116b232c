/*
 * Runs the kraken's rise as a chain of timed shots: the full clip goes from the grotto to the wall
 * to the ship, the short one has the ship shot alone. BeginClip picks the length and starts the
 * first shot, StartShot sets the body, eye and camera once for a shot, and StepShots moves them on
 * by the kraken's clock until it calls StartGrip. A touch only sets flags in ClipTakesTouch; the
 * next StepShots acts on them. Outside the rise, StepShots clears the shot and gives the camera
 * back.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.World.Kraken;

// The rise's clip (the grotto where the eye opens, the climb up the abyss wall with the depth gauge, the ship as the
// arms breach) and the camera the kraken holds while it rises and takes the ship.
internal sealed partial class DivuvoKraken
{
    /// <summary>
    /// WallFrom and WallTo are depths below y = 0. The climb between them is 1200 m, a figure
    /// StepShots repeats for the eye's speed, so the two must change together.
    /// </summary>
    public const float GrottoHalfHeight = 60f, WallHalfHeight = 75f, WallFrom = 1400f, WallTo = 200f;

    /// <summary>
    /// The view's width over its height; the floor of 1 avoids dividing by zero while the view has
    /// no height.
    /// </summary>
    private float Aspect => _view.Z / MathF.Max(1f, _view.W);

    /// <summary>
    /// A test clip name decides first: "full" forces the long clip and another name the short one.
    /// With no name, the long clip plays only if the record has not noted it and the test plan is
    /// neither "grip" nor "take".
    /// </summary>
    private void BeginClip()
    {
        _clipFull = _qaClip == "full" || (_qaClip is null && _qaPlan is not ("grip" or "take") && !_record.ClipShown);
        _skipArmed = true;
        _skipped = false;
        _breachPlayed = false;
        DivuvoKrakenConfig config = _config();
        if (_clipFull)
        {
            // The long clip's time is split 0.25 grotto, 0.375 wall and, in StepShots, 0.375 ship,
            // which add up to 1; 8 s gives 2, 3 and 3 s.
            _grottoSeconds = 0.25f * (float)config.ClipFirstSeconds;
            _wallSeconds = 0.375f * (float)config.ClipFirstSeconds;
            StartShot(DivuvoHost.KrakenShot.Grotto, _grottoSeconds);
        }
        else
        {
            StartShot(DivuvoHost.KrakenShot.Ship, (float)config.ClipSeconds);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN clip full={0} seconds={1:0.0} record_shown={2}",
            _clipFull ? 1 : 0, _clipFull ? config.ClipFirstSeconds : config.ClipSeconds, _record.ClipShown ? 1 : 0));
    }

    private void StartShot(DivuvoHost.KrakenShot shot, float seconds)
    {
        _shot = shot;
        _shotAt = _clock;
        _shotSeconds = seconds;
        _cutAt = _clock;
        switch (shot)
        {
            case DivuvoHost.KrakenShot.Grotto:
                _pose = DivuvoKrakenPose.Rest;
                _lean = float.NaN;
                // With no grotto found, the eye and camera stay where they were and the shot still
                // runs its full time.
                if (TryGetGrotto(out Vector2 mouth, out Vector2 inside, out float facing))
                {
                    _eye = inside + new Vector2(0f, 2f);
                    _facingRight = facing > 0f;
                    _camera.Take(inside + (mouth - inside) * 0.45f + new Vector2(0f, 8f), GrottoHalfHeight, Aspect);
                }

                _sounds?.PlayEye();
                _visibility = _visibilityGoal = 0.85f;
                _eyeOpen = 0f;
                _eyeOpenGoal = 1f;
                _eyeGlow = 0f;
                _eyeGlowGoal = 1f;
                _eyeVel = Vector2.Zero;
                break;
            case DivuvoHost.KrakenShot.Wall:
                _pose = DivuvoKrakenPose.Swim;
                _lean = 1.35f;
                // The abyss lies on _abyssSide of the lip, so the body faces the other way,
                // towards the wall.
                _facingRight = _abyssSide < 0;
                _eye = WallPlace(0f);
                _visibility = _visibilityGoal = _eyeOpen = _eyeOpenGoal = 1f;
                _eyeGlowGoal = 1f;
                _sounds?.PlayRise();
                _camera.Take(_eye + new Vector2(0f, 0.15f * _bodyLength), WallHalfHeight, Aspect);
                break;
            default:
                _pose = DivuvoKrakenPose.Attack;
                _lean = float.NaN;
                if (_clipFull)
                {
                    // Noted only once the ship shot begins, so a long clip broken off in the
                    // grotto or on the wall plays again, while a skipped one counts as shown.
                    _record.NoteClipShown();
                }

                Vector2 f = FightEyePlace();
                // The eye starts out of sight below the view, or just 20 m under its fight place
                // after a skip. With f.Y = -30, a body of 40 m and the view's bottom at -50, it
                // starts at -94; skipped, at -50.
                float bottom = _skipped ? f.Y + 0.6f * _bodyLength : _view.Y;
                _eye = new Vector2(f.X, MathF.Min(f.Y, bottom - 0.6f * _bodyLength) - 20f);
                _eyeGoal = f;
                _visibility = 0.4f;
                _visibilityGoal = _eyeOpen = _eyeOpenGoal = _eyeGlowGoal = 1f;
                _eyeVel = Vector2.Zero;
                ReleaseCamera();
                for (int i = 0; i < _armCount; i++)
                {
                    _arms[i].Phase = DivuvoKrakenArmPhase.Hidden;
                }

                _armsAt = _clock + 0.35;
                break;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN shot={0} seconds={1:0.0} eye={2:0.0},{3:0.0}", shot, seconds, _eye.X, _eye.Y));
    }

    /// <summary>The kraken's place on the abyss wall at progress k of the climb (1400 m up to 200 m).</summary>
    private Vector2 WallPlace(float k)
    {
        // Smoothstep eases both ends of the climb: k = 0.25 gives s = 0.156 and a depth of 1212.5
        // m, k = 0.5 gives 800 m.
        float s = k * k * (3f - 2f * k);
        float depth = s < 0f ? WallFrom : WallFrom - (WallFrom - WallTo) * MathF.Min(s, 1f);
        float x = _lipX;
        // Walks out from the lip until the seabed is deep enough, at most 120 steps of 2.5 m, so a
        // seabed that never gets that deep ends the search 300 m out.
        for (int i = 0; i < 120 && SeabedDepthAt(x) < depth; i++)
        {
            x += 2.5f * _abyssSide;
        }

        return new Vector2(x + _abyssSide * (0.45f * _bodyLength + 18f), -depth);
    }

    private IDivuvoSnapshotView? _shotSnapshot;
    private float _depthShownMetres = float.NaN;

    private void StepShots(float dt)
    {
        if (_mode != DivuvoHost.KrakenMode.Rise)
        {
            _shot = DivuvoHost.KrakenShot.None;
            _depthText = null;
            // A take keeps the camera, and so does a ship already taken; other modes give it back
            // here.
            if (_mode != DivuvoHost.KrakenMode.Take && _camera.Taken && !_tookShip)
            {
                ReleaseCamera();
            }

            return;
        }

        double t = _clock - _shotAt;
        float p = (float)Math.Clamp(t / Math.Max(0.1, _shotSeconds), 0.0, 1.0);
        // _skipped stays set after this jump, and that also cuts the ship shot short below.
        if (_skipped && _shot != DivuvoHost.KrakenShot.Ship)
        {
            Analytics("skip");
            StartShot(DivuvoHost.KrakenShot.Ship, MathF.Min((float)_config().ClipSeconds, 3f));
            return;
        }

        switch (_shot)
        {
            case DivuvoHost.KrakenShot.Grotto:
                if (t >= _shotSeconds)
                {
                    StartShot(DivuvoHost.KrakenShot.Wall, _wallSeconds);
                }

                return;
            case DivuvoHost.KrakenShot.Wall:
                _eye = WallPlace(p);
                _eyeVel = new Vector2(0f, 1200f / MathF.Max(0.5f, _shotSeconds));
                _camera.Take(_eye + new Vector2(0f, 0.15f * _bodyLength), WallHalfHeight, Aspect);
                float shownDepth = MathF.Round(MathF.Max(0f, -_eye.Y) / 50f) * 50f;
                // The text is rebuilt only when the depth rounded to 50 m changes; the null test
                // covers a new climb that starts at the depth last shown.
                if (_depthText is null || shownDepth != _depthShownMetres)
                {
                    _depthShownMetres = shownDepth;
                    _depthText = DepthGaugeText(shownDepth);
                }

                if (t >= _shotSeconds)
                {
                    StartShot(DivuvoHost.KrakenShot.Ship, 0.375f * (float)_config().ClipFirstSeconds);
                }

                return;
        }

        _depthText = null;
        _eyeGoal = FightEyePlace();
        if (dt > 0f)
        {
            _eye = SmoothDamp(_eye, _eyeGoal, ref _eyeVel, 0.55f, 120f, dt);
        }

        for (int i = 0; i < _armCount; i++)
        {
            // Arms breach one after another, 0.22 s apart from 0.35 s into the shot, so arm 3 is
            // due at 1.01 s. Only the first one shakes the view and sounds the breach.
            if (_arms[i].Active && _arms[i].Phase == DivuvoKrakenArmPhase.Hidden && _clock >= _armsAt + i * 0.22)
            {
                RaiseArm(i, _clock, _shotSnapshot);
                if (!_breachPlayed)
                {
                    _breachPlayed = true;
                    _host.Shake(0.6f);
                    _sounds?.PlayBreach();
                }
            }
        }

        // The grip waits for arms still coming, but no more than 1.5 s past the shot's time; after
        // a skip it starts once 0.3 s have passed.
        if ((t >= _shotSeconds && !ArmsComing()) || t >= _shotSeconds + 1.5 || (_skipped && t > 0.3))
        {
            _shot = DivuvoHost.KrakenShot.None;
            _skipArmed = false;
            StartGrip(_shotSnapshot);
        }
    }

    /// <summary>A touch during the rise skips the clip (the input router asks before it starts a world gesture).</summary>
    public bool ClipTakesTouch()
    {
        if (_mode != DivuvoHost.KrakenMode.Rise || !_skipArmed)
        {
            return false;
        }

        // Disarming here means one touch per clip is taken; later ones return false and go on to
        // the world.
        _skipArmed = false;
        _skipped = true;
        Log.Info("DIVUVO_KRAKEN clip skipped shot=" + _shot);
        return true;
    }

    private void ReleaseCamera()
    {
        // The cut is marked only when the camera was really held, so repeated calls do not move
        // _cutAt.
        if (_camera.Taken)
        {
            _camera.Release();
            _cutAt = _clock;
        }
    }

    /// <summary>The camera framed the kraken's subject: it snaps again while the clip runs and the take sinks.</summary>
    public void CameraSubjectUsed() =>
        _camera.Used(_mode == DivuvoHost.KrakenMode.Rise || (_mode == DivuvoHost.KrakenMode.Take && _takeStep < 2));

    private void UpdateCamera()
    {
        // Without a drawn body, or with the kraken not near, the bounds are cleared so the camera
        // does not keep old ones.
        if (_drawing is { } view && view.TryGetBodyBounds(out var body) && Near)
        {
            _camera.SetBody(true, body);
        }
        else
        {
            _camera.SetBody(false, default);
        }
    }
}
