using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Widgets;

namespace Divuvo.Docks;

/// <summary>
/// The slide of a dock's sheet up from the bottom of the screen and back down: eased in over 0.33 s and out over
/// 0.24 s, held under the mouse while the sheet is dragged, closed by a drag below half height or a flick down, and
/// put away (not drawn, not hit) once it has slid out so a closed dock costs nothing. A reversal mid-way goes on from
/// the pose on screen. The HUD controls under the sheet fade with its pose. Put away, every graphic of the sheet is
/// culled, its touch receiver is off and the card row's mask is quiet; nothing is destroyed, so opening needs no
/// rebuild.
/// </summary>
public sealed partial class DivuvoDockDrawer
{
    public const float SlideIn = 0.33f;
    public const float SlideOut = 0.24f;
    public const float FlickSpeed = 350f;
    public const int CoverAgainFrames = 15;

    /// <summary>The docks' own layer: over the HUD's bar and panels, under the pause card and the prompts' windows.</summary>
    public const int SortingOrder = 113;

    /// <summary>How far past fully open a pull may lift the sheet.</summary>
    public const float Overpull = 1.04f;

    private readonly GameObject? _owner;
    private readonly RectTransform? _sheet;
    private readonly CanvasGroup? _group;
    private readonly Canvas? _canvas;
    private readonly GraphicRaycaster? _receiver;
    private readonly List<Graphic> _graphics = new(256);
    private readonly IDivuvoHudFadeRoots? _shell;
    private readonly Action? _closeByDrag;
    private bool _open;
    private bool _held;
    private float _slide;
    private float _shownAt;
    private float _heldAt;
    private float _heldSpeed;
    private bool _away = true;
    private bool _veiled;
    private float _posedP = float.NaN;
    private float _posedLine = float.NaN;
    private int _posedFrame = -1000;
    private int _frame;

    /// <summary>A drawer over <paramref name="sheet"/>; <paramref name="closeByDrag"/> is the dock's own close, run
    /// when a drag dismisses it. A sheet without a canvas group gets one (the drawer hides it through it).</summary>
    public DivuvoDockDrawer(GameObject? owner, RectTransform? sheet, IDivuvoHudFadeRoots? shell, Action? closeByDrag)
    {
        _owner = owner;
        _sheet = sheet;
        _shell = shell;
        _closeByDrag = closeByDrag;
        if (sheet is not null)
        {
            _canvas = sheet.GameObject.GetComponent<Canvas>();
            if (_canvas is null)
            {
                _canvas = sheet.GameObject.AddComponent<Canvas>();
                _canvas.OverrideSorting = true;
            }

            _receiver = sheet.GameObject.GetComponent<GraphicRaycaster>() ?? sheet.GameObject.AddComponent<GraphicRaycaster>();

            _group = sheet.GameObject.GetComponent<CanvasGroup>() ?? sheet.GameObject.AddComponent<CanvasGroup>();
            ApplyGroup();
        }
    }

    /// <summary>The sheet's own layer keeps its order while the sheet is in the scene.</summary>
    private void Layer()
    {
        if (_canvas is { } canvas && _sheet is { GameObject.ActiveInHierarchy: true } && canvas.SortingOrder != SortingOrder)
        {
            canvas.SortingOrder = SortingOrder;
        }
    }

    /// <summary>The dock should be open.</summary>
    public bool Wanted => _open;

    /// <summary>Put away: at rest out of view, neither drawn nor hit.</summary>
    public bool Away => _away;

    /// <summary>The clip of the card row, set by the picker; quiet while the sheet is put away.</summary>
    public RestingMask? Mask { get; set; }

    /// <summary>The mouse holds the sheet.</summary>
    public bool Held => _held;

    /// <summary>The last pose: 0 hidden, 1 fully shown, up to 1.04 when pulled past open.</summary>
    public float Shown => _shownAt;

    /// <summary>The shown amount the slide eases to: fast start and soft landing in, soft start out.</summary>
    public float Eased => _open ? 1f - ((1f - _slide) * (1f - _slide) * (1f - _slide)) : _slide * _slide;

    /// <summary>The smoothed downward drag speed (canvas units a second).</summary>
    public float HeldSpeed => _heldSpeed;

    /// <summary>The sheet's travel from hidden to shown; tests without a sheet set it.</summary>
    public float TravelOverride { get; set; } = -1f;

    public float Travel => TravelOverride >= 0f ? TravelOverride : (_sheet?.Rect.Height ?? 0f) + 12f + 24f;

    /// <summary>The group that hides the sheet while it is put away or veiled.</summary>
    public CanvasGroup? Group => _group;

    /// <summary>A rent window lies over the dock: it is not drawn nor hit, but keeps its pose.</summary>
    public bool Veiled
    {
        get => _veiled;
        set
        {
            _veiled = value;
            ApplyGroup();
        }
    }

    public void Open()
    {
        _slide = 1f - MathF.Pow(1f - Math.Clamp(_shownAt, 0f, 1f), 1f / 3f);
        _open = true;
        _held = false;
        ApplyGroup();
        Layer();
        Pose(Eased);
    }

    public void Close()
    {
        _slide = MathF.Sqrt(Math.Clamp(_shownAt, 0f, 1f));
        _open = false;
        _held = false;
        ApplyGroup();
    }

    /// <summary>Hidden at once, from any state.</summary>
    public void Gone()
    {
        _open = false;
        _held = false;
        _slide = 0f;
        _shownAt = 0f;
        _posedP = float.NaN;
        _posedLine = float.NaN;
        _posedFrame = -1000;
        if (_owner is not null)
        {
            DivuvoHudRightFade.CoverBelow(_owner, _shell, 0f, 0f, null);
        }

        ApplyGroup();
    }

    /// <summary>Parks the sheet: not drawn, not hit, nothing destroyed, so opening again needs no rebuild.</summary>
    public void PutAway()
    {
        if (!_away)
        {
            Gone();
            _away = true;
        }

        if (_receiver is { Enabled: true } receiver)
        {
            receiver.Enabled = false;
        }

        if (Mask is { } mask)
        {
            mask.Quiet = true;
        }

        Pose(0f);
        CullAll();
        ApplyGroup();
    }

    /// <summary>Brings a put-away sheet back (still hidden until it opens): its touch receiver on, the mask awake and
    /// every culled graphic let back, except those the card row's mask clips, which its next pass decides.</summary>
    public void Show()
    {
        if (!_away)
        {
            return;
        }

        _away = false;
        if (_receiver is { Enabled: false } receiver)
        {
            receiver.Enabled = true;
        }

        Mask?.Wake();
        if (_sheet is { } sheet)
        {
            sheet.GameObject.GetComponentsInChildren(true, _graphics);
            GameObject? masked = Mask?.GameObject;
            foreach (Graphic graphic in _graphics)
            {
                if (graphic.Culled && !(masked is not null && graphic.IsActiveAndEnabled && graphic.Maskable && graphic.GameObject != masked
                    && graphic.Transform.IsChildOf(masked.Transform)))
                {
                    graphic.Culled = false;
                    graphic.SetVerticesDirty();
                }
            }

            _graphics.Clear();
        }

        ApplyGroup();
    }

    /// <summary>Culls every graphic under the sheet: they stay in place but are neither drawn nor hit.</summary>
    public void CullAll()
    {
        if (_sheet is not { } sheet)
        {
            return;
        }

        sheet.GameObject.GetComponentsInChildren(true, _graphics);
        foreach (Graphic graphic in _graphics)
        {
            if (!graphic.Culled)
            {
                graphic.Culled = true;
            }
        }

        _graphics.Clear();
    }

    /// <summary>One frame of the slide; true when the dock has just finished closing.</summary>
    public bool Step(float unscaledSeconds)
    {
        _frame++;
        Layer();
        if (!_held)
        {
            float dt = MathF.Min(unscaledSeconds, 0.05f) / (_open ? SlideIn : SlideOut);
            float target = _open ? 1f : 0f;
            _slide = MathF.Abs(target - _slide) <= dt ? target : _slide + (MathF.Sign(target - _slide) * dt);
        }

        Pose(_held ? _heldAt : Eased);
        return !_open && !_held && _slide <= 0f;
    }

    /// <summary>Only an open drawer takes a drag, and only a mostly vertical one.</summary>
    public bool DragBegin(Vector2 delta)
    {
        if (!_open || MathF.Abs(delta.Y) <= MathF.Abs(delta.X))
        {
            return false;
        }

        _heldSpeed = 0f;
        _held = true;
        _heldAt = _shownAt;
        return true;
    }

    /// <summary>The sheet follows the mouse (screen y grows upward): a pull past open moves it a quarter as far.</summary>
    public void Drag(Vector2 delta, float unscaledSeconds, float canvasScale)
    {
        if (!_held)
        {
            return;
        }

        float s = MathF.Max(canvasScale, 0.01f);
        float v = -delta.Y / s / MathF.Max(unscaledSeconds, 0.001f);
        _heldSpeed += (v - _heldSpeed) * 0.5f;
        float at = _heldAt + (delta.Y / s / MathF.Max(Travel, 1f));
        if (at > 1f)
        {
            at = 1f + ((at - 1f) * 0.25f);
        }

        _heldAt = Math.Clamp(at, 0f, Overpull);
    }

    /// <summary>The mouse let go: a flick down or a sheet at most half shown closes, unless flicked up.</summary>
    public void DragEnd()
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        _shownAt = Math.Clamp(_heldAt, 0f, 1f);
        bool close = _heldSpeed > FlickSpeed || (_heldSpeed >= -FlickSpeed && _shownAt <= 0.5f);
        if (close)
        {
            _closeByDrag?.Invoke();
            if (_open)
            {
                _open = false;
            }

            _slide = MathF.Sqrt(_shownAt);
            ApplyGroup();
            return;
        }

        _slide = 1f - MathF.Pow(1f - _shownAt, 1f / 3f);
    }

    private void Pose(float p)
    {
        _shownAt = p;
        float line = 0f;
        bool moved = false;
        if (_sheet is { } sheet)
        {
            var at = new Vector2(0f, -(1f - MathF.Min(p, Overpull)) * Travel);
            if (Vector2.DistanceSquared(sheet.AnchoredPosition, at) > 1e-8f)
            {
                sheet.AnchoredPosition = at;
                moved = true;
            }

            if (sheet.Parent is RectTransform parent)
            {
                Span<Vector3> corners = stackalloc Vector3[4];
                parent.GetWorldCorners(corners);
                line = corners[0].Y + ((corners[1].Y - corners[0].Y) * Math.Clamp(sheet.AnchorMax.Y, 0f, 1f));
            }
        }

        if (!moved && p == _posedP && line == _posedLine && _frame - _posedFrame < CoverAgainFrames)
        {
            return;
        }

        _posedP = p;
        _posedLine = line;
        _posedFrame = _frame;
        if (_owner is not null)
        {
            DivuvoHudRightFade.CoverBelow(_owner, _shell, Math.Clamp(p, 0f, 1f), line, null);
        }
    }

    private void ApplyGroup()
    {
        if (_group is null)
        {
            return;
        }

        bool hidden = _away || _veiled;
        float alpha = hidden ? 0f : 1f;
        bool blocks = !hidden && _open;
        if (_group.Alpha != alpha)
        {
            _group.Alpha = alpha;
        }

        if (_group.BlocksRaycasts != blocks)
        {
            _group.BlocksRaycasts = blocks;
        }
    }
}
