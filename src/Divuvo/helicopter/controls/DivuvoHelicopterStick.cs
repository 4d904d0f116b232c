using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Helicopter;

/// <summary>
/// The on-screen stick over the left half of the screen: the stick centres where the pointer lands, a drag past its
/// radius pulls the ring along, and the value (each axis -1..1, length at most 1, a dead zone of a tenth) is what the
/// helicopter flies by when no key is held. Until the player first touches it, its knob traces a slow figure eight at
/// the hint place. One pointer holds it at a time.
/// </summary>
public sealed class DivuvoHelicopterStick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public const int NoPointer = int.MinValue;

    private Image? _ring, _knob;
    private int _pointer = NoPointer;
    private Vector2 _centre, _raw;
    private float _radius = 100f, _hintClock;

    /// <summary>The value the helicopter reads.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>The player touched the stick since it last asked for a touch.</summary>
    public bool Touched { get; private set; }

    /// <summary>The stick's radius as a share of its area's height.</summary>
    public float RadiusShare { get; set; } = 0.12f;

    /// <summary>Where the idle hint shows, as shares of the area (0..1 across, 0..1 up).</summary>
    public Vector2 HintPlace { get; set; } = new(0.42f, 0.38f);

    public bool Held => _pointer != NoPointer;

    public Vector2 Centre => _centre;

    public float Radius => _radius;

    /// <summary>The knob's offset from the centre, in control units.</summary>
    public Vector2 KnobOffset => (_raw.LengthSquared() > 1f ? Vector2.Normalize(_raw) : _raw) * _radius;

    /// <summary>The ring's and the knob's shown alphas (0 while hidden).</summary>
    public (float Ring, float Knob) Shown { get; private set; }

    /// <summary>Builds the two pictures, hidden; the area itself is an invisible surface that takes the pointer.</summary>
    public void Build(UiSprite ring, UiSprite disc)
    {
        Image surface = GameObject.GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        surface.Color = new UiColor(1f, 1f, 1f, 0f);
        surface.RaycastTarget = true;
        _ring = Picture("Stick Ring", ring, 0.55f);
        _knob = Picture("Stick Knob", disc, 0.8f);
        ShowVisuals(0f);
    }

    private Image Picture(string name, UiSprite sprite, float alpha)
    {
        RectTransform rect = RectTransform.Create(name, Transform);
        rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = new UiColor(1f, 1f, 1f, alpha);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A pointer lands on the area at a point relative to its centre (only when none holds the stick).</summary>
    public void Press(int pointer, Vector2 local)
    {
        if (Held)
        {
            return;
        }

        _pointer = pointer;
        Touched = true;
        _centre = local;
        _raw = Vector2.Zero;
        Value = Vector2.Zero;
        Place();
    }

    /// <summary>The holding pointer moves: past the radius the centre is pulled along.</summary>
    public void Drag(int pointer, Vector2 local)
    {
        if (pointer != _pointer || !Held)
        {
            return;
        }

        Vector2 d = local - _centre;
        float length = d.Length();
        if (length > _radius)
        {
            _centre += d * ((length - _radius) / length);
            d = local - _centre;
        }

        _raw = d / MathF.Max(_radius, 1f);
        Value = DivuvoHelicopterStickShape.Shape(_raw);
        Place();
    }

    /// <summary>The holding pointer is lifted.</summary>
    public void Lift(int pointer)
    {
        if (pointer == _pointer)
        {
            Release();
        }
    }

    public void Release()
    {
        _pointer = NoPointer;
        _raw = Vector2.Zero;
        Value = Vector2.Zero;
        _hintClock = 0f;
    }

    /// <summary>Shows the idle hint again until the next touch.</summary>
    public void AskForTouch()
    {
        Touched = false;
        _hintClock = 0f;
    }

    /// <summary>Late in the frame: the radius follows the area's height; a held stick shows fully, an untouched one
    /// its hint, a touched and let-go one nothing.</summary>
    public void Step(float width, float height, float dt)
    {
        _radius = MathF.Max(20f, height * RadiusShare);
        float alpha;
        if (Held)
        {
            alpha = 1f;
        }
        else if (!Touched)
        {
            _hintClock += dt;
            float t = _hintClock;
            _centre = new Vector2(width * (HintPlace.X - 0.5f), height * (HintPlace.Y - 0.5f));
            _raw = new Vector2(0.55f * MathF.Sin(2.2f * t), 0.35f * MathF.Sin(4.4f * t));
            alpha = 0.45f + (0.15f * MathF.Sin(4.4f * t));
        }
        else
        {
            alpha = 0f;
        }

        Place();
        ShowVisuals(alpha);
    }

    private void Place()
    {
        if (_ring is null || _knob is null)
        {
            return;
        }

        _ring.RectTransform.AnchoredPosition = _centre;
        _ring.RectTransform.SizeDelta = new Vector2(2.5f * _radius);
        _knob.RectTransform.AnchoredPosition = _centre + KnobOffset;
        _knob.RectTransform.SizeDelta = new Vector2(0.85f * _radius);
    }

    private void ShowVisuals(float alpha)
    {
        bool on = alpha > 0.001f;
        Shown = on ? (alpha * 0.6f, alpha * 0.72f) : (0f, 0f);
        foreach ((Image? image, float share) in (ReadOnlySpan<(Image?, float)>)[(_ring, 0.6f), (_knob, 0.72f)])
        {
            if (image is null)
            {
                continue;
            }

            if (image.Enabled != on)
            {
                image.Enabled = on;
            }

            if (on)
            {
                image.Color = new UiColor(1f, 1f, 1f, alpha * share);
            }
        }
    }

    private bool Local(PointerEventData data, out Vector2 local)
    {
        RectTransform rect = (RectTransform)Transform;
        local = rect.WorldToLocal(data.Position) - rect.Rect.Center;
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Local(eventData, out Vector2 local))
        {
            Press(eventData.PointerId, local);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            eventData.UseDragThreshold = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Local(eventData, out Vector2 local))
        {
            Drag(eventData.PointerId, local);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Lift(eventData.PointerId);

    protected override void OnDisable() => Release();

    protected override void LateUpdate()
    {
        UiRect r = ((RectTransform)Transform).Rect;
        Step(r.Width, r.Height, MathF.Min((float)(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0.0), 0.05f));
    }
}
