using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Widgets;

/// <summary>An on/off switch's slide: the knob travels 21 units either side of the centre and the track's colour
/// blends from off to on over 0.18 s, eased, in unscaled time with frame steps capped at 0.05 s. A switch set while
/// hidden shows its state at once when it appears.</summary>
public sealed class DivuvoToggleMotion : Behaviour
{
    public const float Seconds = 0.18f;
    public const float Travel = 21f;

    private Image? _track;
    private RectTransform? _knob;
    private UiColor _off, _on;
    private bool _wanted;
    private bool _known;
    private float _at;

    /// <summary>The slide's position, 0 off to 1 on.</summary>
    public float Position => _at;

    public bool Wanted => _wanted;

    /// <summary>A track was given: the switch has been set at least once.</summary>
    public bool Bound => _track is not null;

    public void Set(Image track, RectTransform? knob, bool on, UiColor offColour, UiColor onColour)
    {
        _track = track;
        _knob = knob;
        _off = offColour;
        _on = onColour;
        _wanted = on;
        if (!_known || !IsActiveAndEnabled)
        {
            _at = on ? 1f : 0f;
            _known = true;
        }

        Apply();
    }

    /// <summary>One frame of the slide; the frame loop calls it after the update.</summary>
    public void Advance(float unscaledSeconds)
    {
        float target = _wanted ? 1f : 0f;
        if (MathF.Abs(_at - target) <= 1e-6f)
        {
            return;
        }

        float step = Math.Min(Math.Max(unscaledSeconds, 0f), 0.05f) / Seconds;
        _at = _at < target ? MathF.Min(_at + step, target) : MathF.Max(_at - step, target);
        Apply();
    }

    protected override void LateUpdate() => Advance(App.Time.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        _at = _wanted ? 1f : 0f;
        Apply();
    }

    private void Apply()
    {
        float e = _at * _at * (3f - (2f * _at));
        if (_knob is not null)
        {
            var position = new Vector2(e < 0f ? -Travel : -Travel + (2f * Travel * MathF.Min(e, 1f)), 0f);
            if (Vector2.DistanceSquared(_knob.AnchoredPosition, position) > 1e-10f)
            {
                _knob.AnchoredPosition = position;
            }
        }

        if (_track is not null)
        {
            float t = Math.Clamp(e, 0f, 1f);
            var colour = new UiColor(_off.R + ((_on.R - _off.R) * t), _off.G + ((_on.G - _off.G) * t), _off.B + ((_on.B - _off.B) * t),
                _off.A + ((_on.A - _off.A) * t));
            if (!_track.Color.Equals(colour))
            {
                _track.Color = colour;
            }
        }
    }
}
