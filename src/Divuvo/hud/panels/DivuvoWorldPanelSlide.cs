using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Panels;

/// <summary>
/// The world panel's motion. Shown, it slides in from the right edge (eased out over a third of a second); hidden, it
/// slides back out a little faster and only then switches itself off. While it is in, a sideways drag carries it with
/// the pointer: let go more than half out, or flicked toward the edge, it closes (and tells whoever owns the panel, so
/// the HUD forgets it); flicked back or let go mostly in, it settles in again. A show or hide in the middle of a slide
/// goes on from where the panel is, without a jump. Vertical drags stay with the panel's own lists.
/// </summary>
public sealed class DivuvoWorldPanelSlide : Behaviour
{
    /// <summary>Seconds of the slide in and out.</summary>
    public const float SlideIn = 0.33f, SlideOut = 0.24f;

    /// <summary>Canvas units a second: a drag let go faster than this is a flick.</summary>
    public const float FlickSpeed = 350f;

    /// <summary>Canvas units the panel travels beyond its own width to be out of sight.</summary>
    public const float Beyond = 24f;

    private RectTransform? _panel;
    private float _restX;
    private bool _open;
    private bool _held;
    private float _slide;
    private float _heldAt;
    private float _heldSpeed;
    private float _shownAt;

    /// <summary>A drag closed the panel.</summary>
    public Action? ClosedByDrag { get; set; }

    /// <summary>The share of the screen's right edge the panel covers now (0 out .. 1 in).</summary>
    public Action<float>? Cover { get; set; }

    public bool IsOpen => _open;

    public bool IsHeld => _held;

    /// <summary>How far in the panel is drawn: 0 out of sight, 1 fully in (a drag may pull it a little past).</summary>
    public float ShownAt => _shownAt;

    /// <summary>True while the panel is drawn unseen ahead of its first opening: it then neither opens by itself nor
    /// slides, and covers nothing of the screen's edge.</summary>
    public Func<bool>? Warming { get; set; }

    /// <summary>Canvas units the panel stands right of its resting place now (0 when fully in).</summary>
    public float Offset => (_panel?.AnchoredPosition.X ?? _restX) - _restX;

    /// <summary>Canvas units between fully in and out of sight.</summary>
    public float Travel => (_panel?.Rect.Width ?? 0f) + Beyond;

    /// <summary>Takes the panel's resting place (fully in) from where the layout put it.</summary>
    public void Configure(RectTransform panel)
    {
        _panel = panel;
        _restX = panel.AnchoredPosition.X;
    }

    /// <summary>Opens (activating the panel) or closes it with the slide.</summary>
    public void SetShown(bool shown)
    {
        if (shown)
        {
            if (!GameObject.ActiveSelf)
            {
                _open = false;
                GameObject.SetActive(true);
                return;
            }

            if (!_open)
            {
                _open = true;
                _slide = 1f - MathF.Cbrt(1f - Math.Clamp(_shownAt, 0f, 1f));
            }

            return;
        }

        if (!GameObject.ActiveSelf)
        {
            return;
        }

        if (!_held)
        {
            _slide = MathF.Sqrt(Math.Clamp(_shownAt, 0f, 1f));
        }

        _open = false;
        _held = false;
    }

    /// <summary>A drag starts: taken only while open and when it runs more sideways than up or down.</summary>
    public bool DragBegin(Vector2 delta)
    {
        if (!_open || MathF.Abs(delta.X) <= MathF.Abs(delta.Y))
        {
            return false;
        }

        _held = true;
        _heldSpeed = 0f;
        _heldAt = _shownAt;
        return true;
    }

    /// <summary>The pointer moved <paramref name="delta"/> screen pixels while the drag is held.</summary>
    public void Drag(Vector2 delta)
    {
        if (!_held)
        {
            return;
        }

        float scale = _panel?.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        float dx = delta.X / MathF.Max(scale, 0.01f);
        float dt = MathF.Max(App.Time.UnscaledDeltaTime, 0.001f);
        _heldSpeed += (dx / dt - _heldSpeed) * 0.5f;
        float step = -dx / MathF.Max(Travel, 1f);
        if (step > 0f && _heldAt >= 1f)
        {
            // Pulled further in than fully in: it gives only a little.
            step *= 0.25f;
        }

        _heldAt = Math.Clamp(_heldAt + step, 0f, 1.04f);
    }

    /// <summary>The drag is let go: closes on a flick toward the edge or when mostly out, else settles back in.</summary>
    public void DragEnd()
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        float shown = Math.Clamp(_heldAt, 0f, 1f);
        _shownAt = shown;
        if (_heldSpeed > FlickSpeed || (_heldSpeed >= -FlickSpeed && shown <= 0.5f))
        {
            _open = false;
            _slide = MathF.Sqrt(shown);
            ClosedByDrag?.Invoke();
            return;
        }

        _open = true;
        _slide = 1f - MathF.Cbrt(1f - shown);
    }

    protected override void OnEnable()
    {
        if (!_open && Warming?.Invoke() != true)
        {
            _open = true;
            _slide = 0f;
        }

        _held = false;
        _shownAt = 0f;
        Place(0f);
    }

    protected override void OnDisable()
    {
        _open = false;
        _held = false;
        _slide = 0f;
        _shownAt = 0f;
        Cover?.Invoke(0f);
    }

    protected override void Update()
    {
        if (Warming?.Invoke() == true)
        {
            return;
        }

        float shown;
        if (_held)
        {
            shown = _heldAt;
        }
        else
        {
            float dt = MathF.Min(App.Time.UnscaledDeltaTime, 0.05f);
            _slide = _open ? MathF.Min(1f, _slide + (dt / SlideIn)) : MathF.Max(0f, _slide - (dt / SlideOut));
            float rest = 1f - _slide;
            shown = _open ? 1f - (rest * rest * rest) : _slide * _slide;
        }

        _shownAt = shown;
        Place(shown);
        Cover?.Invoke(Math.Clamp(shown, 0f, 1f));
        if (!_open && !_held && _slide <= 0f)
        {
            GameObject.SetActive(false);
        }
    }

    private void Place(float shown)
    {
        if (_panel is null)
        {
            return;
        }

        var at = new Vector2(_restX + ((1f - MathF.Min(shown, 1.04f)) * Travel), _panel.AnchoredPosition.Y);
        if (_panel.AnchoredPosition != at)
        {
            _panel.AnchoredPosition = at;
        }
    }
}
