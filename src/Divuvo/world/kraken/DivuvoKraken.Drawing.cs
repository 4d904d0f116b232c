using System.Numerics;
using Divuvo.Host;

namespace Divuvo.World.Kraken;

// The kraken's drawing, fed each frame from the brain's numbers.
internal sealed partial class DivuvoKraken
{
    private DivuvoKrakenView? _drawing;
    private float _drawDt;
    private int _splashes;

    private void EnsureView()
    {
        if (_drawing is null && _world.Shaders is { } shaders && _world.CanPresent && _world.SceneCamera is not null)
        {
            _drawing = new DivuvoKrakenView(shaders);
        }
    }

    private void EmitBubbles(int count)
    {
        float half = 0.85f * _view.Z / 2f;
        float x = _view.X + _view.Z / 2f;
        _drawing?.EmitBubbles(x - half, x + half, _view.Y, count, (float)_clock);
    }

    private void Splash(float x, float scale)
    {
        if (float.IsNaN(x) || MathF.Abs(x - (_view.X + _view.Z / 2f)) >= _view.Z / 2f + 60f)
        {
            return;
        }

        _splashes++;
        _world.Fountain(new Vector2(x, SeaAt(x)), Math.Clamp(_armLength * 0.55f / 7f, 5f, 16f) * scale, sound: false);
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
        if (_drawing is not { } view)
        {
            return;
        }

        bool shown = _mode == DivuvoHost.KrakenMode.Rise
            || (_mode is DivuvoHost.KrakenMode.Grip or DivuvoHost.KrakenMode.Retreat or DivuvoHost.KrakenMode.Half or DivuvoHost.KrakenMode.Take && _shipKnown);
        for (int i = 0; i < _armLooks.Length; i++)
        {
            _armLooks[i] = ArmLook(i, snapshot);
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
        };
        float daylight = _world.Presentation is { } presentation ? presentation.Daylight : 1f;
        view.Present(look, _armLooks, _world.SeaHeightAt, _drawDt, daylight);
    }

    public void Dispose()
    {
        _drawing?.Dispose();
        _drawing = null;
    }
}
