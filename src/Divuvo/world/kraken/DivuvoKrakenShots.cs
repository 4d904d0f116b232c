using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.World.Kraken;

// The rise's clip (the grotto where the eye opens, the climb up the abyss wall with the depth gauge, the ship as the
// arms breach) and the camera the kraken holds while it rises and takes the ship.
internal sealed class DivuvoKrakenShots
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenShots(DivuvoKraken kraken) => _kraken = kraken;

    internal DivuvoKrakenCamera Camera => _camera;

    internal bool ClipFull => _clipFull;

    internal string? DepthText { get => _depthText; set => _depthText = value; }

    internal KrakenShot Shot { get => _shot; set => _shot = value; }

    internal IDivuvoSnapshotView? ShotSnapshot { get => _shotSnapshot; set => _shotSnapshot = value; }

    private KrakenShot _shot;
    private double _shotAt;
    private float _shotSeconds;
    private float _grottoSeconds;
    private float _wallSeconds;
    private bool _clipFull;
    private bool _skipArmed;
    private bool _skipped;
    private bool _breachPlayed;
    private double _armsAt;
    private float _clipShipBottom;
    private readonly DivuvoKrakenCamera _camera = new();
    private string? _depthText;

    public const float GrottoHalfHeight = 60f, WallHalfHeight = 75f, WallFrom = 1400f, WallTo = 200f;

    private float Aspect => _kraken.Scene.View.Z / MathF.Max(1f, _kraken.Scene.View.W);

    internal void BeginClip()
    {
        _clipFull = _kraken.Options.Clip == "full" || (_kraken.Options.Clip is null && _kraken.Options.Plan is not ("grip" or "take") && !_kraken.Record.ClipShown);
        _skipArmed = true;
        _skipped = false;
        _breachPlayed = false;
        _kraken.KrakenHost.FollowShipForClip();
        // The view the clip began from: the ship shot brings the body up from under its bottom edge.
        _clipShipBottom = _kraken.Scene.View.Y;
        DivuvoKrakenConfig config = _kraken.Config();
        if (_clipFull)
        {
            _grottoSeconds = 0.25f * (float)config.ClipFirstSeconds;
            _wallSeconds = 0.375f * (float)config.ClipFirstSeconds;
            StartShot(KrakenShot.Grotto, _grottoSeconds);
        }
        else
        {
            StartShot(KrakenShot.Ship, (float)config.ClipSeconds);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN clip full={0} seconds={1:0.0} record_shown={2}",
            _clipFull ? 1 : 0, _clipFull ? config.ClipFirstSeconds : config.ClipSeconds, _kraken.Record.ClipShown ? 1 : 0));
    }

    private void StartShot(KrakenShot shot, float seconds)
    {
        _shot = shot;
        _shotAt = _kraken.Clock;
        _shotSeconds = seconds;
        _kraken.CutAt = _kraken.Clock;
        switch (shot)
        {
            case KrakenShot.Grotto:
                _kraken.Pose = DivuvoKrakenPose.Rest;
                _kraken.Lean = float.NaN;
                if (_kraken.TryGetGrotto(out Vector2 mouth, out Vector2 inside, out float facing))
                {
                    _kraken.Eye = inside + new Vector2(0f, 2f);
                    _kraken.FacingRight = facing > 0f;
                    _camera.Take(inside + (mouth - inside) * 0.45f + new Vector2(0f, 8f), GrottoHalfHeight, Aspect);
                    // The sleeper stirs: silt puffs up off the floor before the grotto's mouth.
                    _kraken.WorldHost.Presentation?.SiltPuffs.EmitImpact(mouth.X + 6f * facing, mouth.Y - 12f, 0.7f, 14f, 5, dry: false);
                }

                _kraken.Looks.Sounds?.PlayEye();
                _kraken.Visibility = _kraken.VisibilityGoal = 0.85f;
                _kraken.EyeOpen = 0f;
                _kraken.EyeOpenGoal = 1f;
                _kraken.EyeGlow = 0f;
                _kraken.EyeGlowGoal = 1f;
                _kraken.EyeVel = Vector2.Zero;
                break;
            case KrakenShot.Wall:
                _kraken.Pose = DivuvoKrakenPose.Swim;
                _kraken.Lean = 1.35f;
                _kraken.FacingRight = _kraken.Scene.AbyssSide < 0;
                _kraken.Eye = WallPlace(0f);
                _kraken.Visibility = _kraken.VisibilityGoal = _kraken.EyeOpen = _kraken.EyeOpenGoal = 1f;
                _kraken.EyeGlowGoal = 1f;
                _kraken.Looks.Sounds?.PlayRise();
                _camera.Take(_kraken.Eye + new Vector2(0f, 0.15f * _kraken.Scene.BodyLength), WallHalfHeight, Aspect);
                break;
            default:
                _kraken.Pose = DivuvoKrakenPose.Attack;
                _kraken.Lean = float.NaN;
                if (_clipFull)
                {
                    _kraken.Record.NoteClipShown();
                }

                Vector2 f = _kraken.FightEyePlace();
                float bottom = _skipped ? f.Y + 0.6f * _kraken.Scene.BodyLength : _camera.Taken ? _clipShipBottom : _kraken.Scene.View.Y;
                _kraken.Eye = new Vector2(f.X, MathF.Min(f.Y, bottom - 0.6f * _kraken.Scene.BodyLength) - 20f);
                _kraken.EyeGoal = f;
                _kraken.Visibility = 0.4f;
                _kraken.VisibilityGoal = _kraken.EyeOpen = _kraken.EyeOpenGoal = _kraken.EyeGlowGoal = 1f;
                _kraken.EyeVel = Vector2.Zero;
                ReleaseCamera();
                _kraken.HideArmsAtTheirHolds(_shotSnapshot);

                _armsAt = _kraken.Clock + 0.35;
                break;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN shot={0} seconds={1:0.0} eye={2:0.0},{3:0.0}", shot, seconds, _kraken.Eye.X, _kraken.Eye.Y));
    }

    /// <summary>The kraken's place on the abyss wall at progress k of the climb (1400 m up to 200 m).</summary>
    private Vector2 WallPlace(float k)
    {
        float s = k * k * (3f - 2f * k);
        float depth = s < 0f ? WallFrom : WallFrom - (WallFrom - WallTo) * MathF.Min(s, 1f);
        float x = _kraken.Scene.LipX;
        for (int i = 0; i < 120 && _kraken.Scene.SeabedDepthAt(x) < depth; i++)
        {
            x += 2.5f * _kraken.Scene.AbyssSide;
        }

        return new Vector2(x + _kraken.Scene.AbyssSide * (0.45f * _kraken.Scene.BodyLength + 18f), -depth);
    }

    private IDivuvoSnapshotView? _shotSnapshot;
    private float _depthShownMetres = float.NaN;

    internal void StepShots(float dt)
    {
        if (_kraken.Mode != KrakenMode.Rise)
        {
            _shot = KrakenShot.None;
            _depthText = null;
            if (_kraken.Mode != KrakenMode.Take && _camera.Taken && !_kraken.TookShip)
            {
                ReleaseCamera();
            }

            return;
        }

        double t = _kraken.Clock - _shotAt;
        float p = (float)Math.Clamp(t / Math.Max(0.1, _shotSeconds), 0.0, 1.0);
        if (_skipped && _shot != KrakenShot.Ship)
        {
            _kraken.Analytics("skip");
            StartShot(KrakenShot.Ship, MathF.Min((float)_kraken.Config().ClipSeconds, 3f));
            return;
        }

        switch (_shot)
        {
            case KrakenShot.Grotto:
                if (t >= _shotSeconds)
                {
                    StartShot(KrakenShot.Wall, _wallSeconds);
                }

                return;
            case KrakenShot.Wall:
                _kraken.Eye = WallPlace(p);
                _kraken.EyeVel = new Vector2(0f, 1200f / MathF.Max(0.5f, _shotSeconds));
                _camera.Take(_kraken.Eye + new Vector2(0f, 0.15f * _kraken.Scene.BodyLength), WallHalfHeight, Aspect);
                float shownDepth = MathF.Round(MathF.Max(0f, -_kraken.Eye.Y) / 50f) * 50f;
                if (_depthText is null || shownDepth != _depthShownMetres)
                {
                    _depthShownMetres = shownDepth;
                    _depthText = DivuvoKraken.DepthGaugeText(shownDepth);
                }

                if (t >= _shotSeconds)
                {
                    StartShot(KrakenShot.Ship, 0.375f * (float)_kraken.Config().ClipFirstSeconds);
                }

                return;
        }

        _depthText = null;
        _kraken.EyeGoal = _kraken.FightEyePlace();
        if (dt > 0f)
        {
            _kraken.EaseEye(0.55f, 120f, dt);
        }

        for (int i = 0; i < _kraken.ArmCount; i++)
        {
            if (_kraken.Arms[i].Active && _kraken.Arms[i].Phase == DivuvoKrakenArmPhase.Hidden && _kraken.Clock >= _armsAt + i * 0.22)
            {
                _kraken.RaiseArm(i, _kraken.Clock, _shotSnapshot);
                if (!_breachPlayed)
                {
                    _breachPlayed = true;
                    _kraken.Neighbours.CameraShake();
                    _kraken.Looks.Sounds?.PlayBreach();
                }
            }
        }

        if ((t >= _shotSeconds && !_kraken.ArmsComing()) || t >= _shotSeconds + 1.5 || (_skipped && t > 0.3))
        {
            _shot = KrakenShot.None;
            _skipArmed = false;
            _kraken.StartGrip(_shotSnapshot);
        }
    }

    /// <summary>A touch during the rise skips the clip (the input router asks before it starts a world gesture).</summary>
    public bool ClipTakesTouch()
    {
        if (_kraken.Mode != KrakenMode.Rise || !_skipArmed)
        {
            return false;
        }

        _skipArmed = false;
        _skipped = true;
        Log.Info("DIVUVO_KRAKEN clip skipped shot=" + _shot);
        return true;
    }

    internal void ReleaseCamera()
    {
        if (_camera.Taken)
        {
            _camera.Release();
            _kraken.KrakenHost.CameraBackToShip();
            _kraken.CutAt = _kraken.Clock;
        }
    }

    /// <summary>The camera framed the kraken's subject: it snaps again while the clip runs and the take sinks.</summary>
    public void CameraSubjectUsed() =>
        _camera.Used(_kraken.Mode == KrakenMode.Rise || (_kraken.Mode == KrakenMode.Take && _kraken.TakeStep < 2));

    /// <summary>The fight's largest zoom-out while it keeps ship, arms and body in one picture.</summary>
    public const float FightSceneScale = 1.8f;

    private bool _interestSet;

    /// <summary>The kraken asks the camera to keep its fight in view now.</summary>
    internal bool InterestSet => _interestSet;

    /// <summary>While the arms come up at the ship shot, grip or drag a half away (and no shot holds the camera), the
    /// camera keeps the ship (or, in the half's drag, the half that was saved), the arms as drawn and the body with a
    /// 3 m margin under and left of it in one picture, zooming out up to 1.8 times, together with the helicopter's own
    /// rectangle of this frame; outside the fight the kraken lets its interest go, leaving the helicopter's or the
    /// megalodon's standing.</summary>
    internal void UpdateInterest()
    {
        KrakenMode mode = _kraken.Mode;
        bool fight = (mode == KrakenMode.Rise && _shot == KrakenShot.Ship) || mode is KrakenMode.Grip or KrakenMode.Half;
        DivuvoKrakenScene scene = _kraken.Scene;
        Beasts.DivuvoDarazodozHelicopter heli = _kraken.Neighbours.Helicopter;
        if (fight && scene.ShipKnown && !_camera.Taken)
        {
            Vector2 min = new(scene.ShipMinX, scene.ShipMinY), max = new(scene.ShipMaxX, scene.ShipMaxY);
            if (_kraken.Looks.Drawing is { } view)
            {
                if (view.TryGetArmsBounds(out Engine.Graphics.Bounds arms))
                {
                    min = Vector2.Min(min, new Vector2(arms.Min.X, arms.Min.Y));
                    max = Vector2.Max(max, new Vector2(arms.Max.X, arms.Max.Y));
                }

                if (view.TryGetBodyBounds(out Engine.Graphics.Bounds body))
                {
                    min = Vector2.Min(min, new Vector2(body.Min.X - 3f, body.Min.Y - 3f));
                    max = Vector2.Max(max, new Vector2(body.Max.X, body.Max.Y));
                }
            }

            if (mode == KrakenMode.Half && _kraken.Tear.HalfSavedKnown)
            {
                min = _kraken.Tear.HalfSaved.Min;
                max = _kraken.Tear.HalfSaved.Max;
            }

            if (heli.SceneInterest is { } other)
            {
                min = Vector2.Min(min, new Vector2(other.X, other.Y));
                max = Vector2.Max(max, new Vector2(other.X + other.Z, other.Y + other.W));
            }

            _kraken.SceneCamera.SetSceneInterest(new Vector4(min, MathF.Max(0f, max.X - min.X), MathF.Max(0f, max.Y - min.Y)), FightSceneScale, float.PositiveInfinity);
            _interestSet = true;
        }
        else if (_interestSet)
        {
            ClearInterest(heli.SceneInterest is not null || _kraken.SeaBeasts.DarazodozAsksCamera);
        }
    }

    /// <summary>Drops the kraken's scene interest; the camera's is cleared too unless another asker holds one.</summary>
    internal void ClearInterest(bool othersAsk = false)
    {
        if (!_interestSet)
        {
            return;
        }

        _interestSet = false;
        if (!othersAsk)
        {
            _kraken.SceneCamera.ClearSceneInterest();
        }
    }

    internal void UpdateCamera()
    {
        if (_kraken.Looks.Drawing is { } view && view.TryGetBodyBounds(out var body) && _kraken.Near)
        {
            _camera.SetBody(true, body);
        }
        else
        {
            _camera.SetBody(false, default);
        }
    }
}
