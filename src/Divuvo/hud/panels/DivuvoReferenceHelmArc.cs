/*
 * Turns finger input on a wheel into one of eleven whole steps from -5 to 5 and draws the result.
 * Two steps are kept: the committed one, set by the host through Refresh or by a release, and the
 * selected one, which is drawn and follows the finger. A press claims one pointer id, drags move
 * the selection through the hysteresis test, and the release commits it and submits it to the
 * view. Cancelling, losing focus, pausing or disabling puts the selection back on the committed
 * step. Call Configure or ConfigureButtonPreview first, since without a view a chosen step goes
 * nowhere.
 */
using Divuvo.Audio;
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Panels;

/// <summary>The helm's wheel with its telegraph arc of eleven detents, astern 5 on the left to ahead 5 on the right,
/// stop straight up. It draws its own mesh and has its own hit area (the ring from 0.56 to 1.18 of its radius, within
/// the arc and 6° past either end); a press, drag and release on the ring choose a step, with 0.12 of a step of
/// hysteresis past each midpoint so a finger resting between two detents does not flicker. The mesh is rebuilt only
/// when the drawn step or availability changes.</summary>
public sealed class DivuvoReferenceHelmArc : MeshGraphic, IPointerDownHandler, IDragHandler, IPointerUpHandler, ICancelHandler
{
    /// <summary>
    /// The two ends and the step width depend on each other: 90 − 24 × 5 = −30 and 90 + 24 × 5 =
    /// 210. Change one alone and the outer detents no longer sit on the ends of the arc.
    /// </summary>
    public const float StartAngleDegrees = -30f;
    public const float EndAngleDegrees = 210f;
    public const float DegreesPerStep = 24f;
    public const float HysteresisSteps = 0.12f;
    public const float CenterStopRadius = 0.42f;
    public const float EndDetentTouchPaddingDegrees = 6f;
    /// <summary>
    /// Marks that no finger holds the wheel, so no real pointer id may have this value.
    /// </summary>
    private const int NoPointer = int.MinValue;

    private static readonly UiColor DefaultAccent = new(0f, 0.86f, 0.94f, 1f);
    private static readonly UiColor DefaultStop = new(0.48f, 0.025f, 0.04f, 1f);

    private DivuvoHudShipControlView? _view;
    private readonly UiColor _accent = DefaultAccent;
    private readonly UiColor _stop = DefaultStop;
    private bool _compactPreview;
    /// <summary>
    /// The order in force, which a cancelled gesture returns to. It always lies in -5 to 5.
    /// </summary>
    private int _committedStep;
    /// <summary>
    /// The step drawn now; it differs from the committed step only while a gesture previews another
    /// one.
    /// </summary>
    private int _selectedStep;
    private bool _interactable;
    private int _pointer = NoPointer;

    public int QaSelectedStep => _selectedStep;

    public bool QaGestureActive => _pointer != NoPointer;

    public bool QaCompactPreview => _compactPreview;

    /// <summary>The interactive arc: a chosen step goes to the ship control panel <paramref name="view"/>.</summary>
    public void Configure(DivuvoHudShipControlView view)
    {
        _view = view;
        _compactPreview = false;
        RaycastTarget = true;
    }

    /// <summary>The small preview on the helm key: drawn bolder, never hit.</summary>
    public void ConfigureButtonPreview()
    {
        // With no view, ResolvePresentation gives null and no step can be submitted from the
        // preview.
        _view = null;
        _compactPreview = true;
        RaycastTarget = false;
    }

    /// <summary>The step the host reports and whether the helm may be used; a refresh during a drag leaves the
    /// finger's preview where it is.</summary>
    public void Refresh(int requestedStep, bool interactable)
    {
        int step = Math.Clamp(requestedStep, -5, 5);
        bool changed = step != _committedStep || interactable != _interactable;
        // Stored before any cancel below, so a gesture that is cut off falls back to the newest
        // reported step and not to the previous one.
        _committedStep = step;
        _interactable = interactable;
        // The compact preview skips this branch, so it keeps following the reported step even when
        // the helm cannot be used.
        if (!interactable && !_compactPreview)
        {
            CancelGesture(restore: true);
            if (changed)
            {
                SetVerticesDirty();
            }

            return;
        }

        // With no finger down the selection follows the host. During a drag only the committed
        // step moves, and the release is then compared with that new value.
        if (_pointer == NoPointer && step != _selectedStep)
        {
            _selectedStep = step;
            SetVerticesDirty();
        }
        else if (changed)
        {
            SetVerticesDirty();
        }
    }

    /// <summary>Drops the gesture; with <paramref name="restore"/> the preview goes back to the order in force.</summary>
    public void CancelGesture(bool restore)
    {
        bool held = _pointer != NoPointer;
        _pointer = NoPointer;
        // The presentation is told to restore if the preview had moved or a finger was held. With
        // neither, the call does nothing, so it may be repeated freely, as Refresh does while the
        // helm is unavailable.
        if (restore && _selectedStep != _committedStep)
        {
            _selectedStep = _committedStep;
            SetVerticesDirty();
            ResolvePresentation()?.RestoreTelegraphPreview();
        }
        else if (held)
        {
            ResolvePresentation()?.RestoreTelegraphPreview();
        }
    }

    /// <summary>The helm presentation on the bound panel's object, or none.</summary>
    public DivuvoReferenceHelmView? ResolvePresentation() => _view?.GameObject.GetComponent<DivuvoReferenceHelmView>();

    /// <summary>The angle of a step in degrees: 90 − 24 × step.</summary>
    public static float AngleForStep(int step) => 90f - (DegreesPerStep * step);

    /// <summary>The continuous step under a point given relative to the centre in units of the radius; false
    /// outside the arc and its end padding. Within 0.42 of the centre the answer is stop.</summary>
    public static bool TryResolveContinuousStep(Vector2 fromCentre, out float step)
    {
        step = 0f;
        if (fromCentre.Length() <= CenterStopRadius)
        {
            return true;
        }

        float a = MathF.Atan2(fromCentre.Y, fromCentre.X) * (180f / MathF.PI);
        // Atan2 gives −180 to 180, while the arc runs from −30 to 210, so angles on the lower left
        // need a full turn added. For example −170 becomes 190, which is step (90 − 190) / 24 ≈
        // −4.17. An angle of −33 lies in the end padding and snaps to −30, step 5, while −40
        // becomes 320 and is refused below.
        if (a < StartAngleDegrees)
        {
            a = a >= StartAngleDegrees - EndDetentTouchPaddingDegrees ? StartAngleDegrees : a + 360f;
        }

        // The padding at the astern end: −145 has become 215 by now and snaps to 210, step −5.
        if (a > EndAngleDegrees && a <= EndAngleDegrees + EndDetentTouchPaddingDegrees)
        {
            a = EndAngleDegrees;
        }

        if (a < StartAngleDegrees || a > EndAngleDegrees)
        {
            return false;
        }

        step = Math.Clamp((90f - a) / DegreesPerStep, -5f, 5f);
        return true;
    }

    /// <summary>Whether a drag at continuous step <paramref name="c"/> moves the selection from
    /// <paramref name="selected"/> to <paramref name="step"/>.</summary>
    public static bool PassesHysteresis(int selected, int step, float c) =>
        step == selected || (step > selected ? c >= selected + 0.5f + HysteresisSteps : c <= selected - 0.5f - HysteresisSteps);

    /// <summary>Only the ring takes touches: 0.56 to 1.18 of the radius, within the arc's angles.</summary>
    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (_compactPreview)
        {
            return false;
        }

        Vector2 p = Normalised(localPoint);
        float d = p.Length();
        // The ring starts outside the 0.42 centre zone, so a press cannot begin there. Only a drag
        // that has already started can reach stop through the centre.
        return d is >= 0.56f and <= 1.18f && TryResolveContinuousStep(p, out _);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_compactPreview)
        {
            return;
        }

        if (!_interactable)
        {
            // A helm that cannot be used says so to the press, and takes nothing.
            if (eventData.Button == PointerButton.Left)
            {
                DivuvoUiFeedbackOutput.EmitUnavailable();
            }

            return;
        }

        // The first finger owns the wheel until it is released or cancelled; a second one is
        // ignored.
        if (eventData.Button != PointerButton.Left || _pointer != NoPointer)
        {
            return;
        }

        if (TryResolveStep(eventData.Position, out int step, out _))
        {
            _pointer = eventData.PointerId;
            // Compared before SetPreview, which overwrites the selected step. A press takes the
            // nearest detent directly, without hysteresis.
            if (step != _selectedStep)
            {
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            }

            SetPreview(step);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The distance from the centre is not checked here, so a finger may slide off the ring and
        // keep steering. Outside the arc's angles the last selection stays.
        if (eventData.PointerId != _pointer || !_interactable || !TryResolveStep(eventData.Position, out int step, out float c))
        {
            return;
        }

        // From step 2, step 3 is taken only once the continuous value reaches 2.62, and going back
        // to 2 needs 2.38 or less.
        if (step != _selectedStep && PassesHysteresis(_selectedStep, step, c))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            SetPreview(step);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }

        // A release outside the arc, or short of the hysteresis, keeps the last previewed step,
        // and that step is still committed below.
        if (_interactable && TryResolveStep(eventData.Position, out int step, out float c) && PassesHysteresis(_selectedStep, step, c))
        {
            SetPreview(step);
        }

        // The gesture ends before the step is submitted, so a Refresh that comes in response is
        // not treated as one during a drag.
        _pointer = NoPointer;
        // Nothing to order: the finger came back to the step in force, or the host reached the
        // same step meanwhile.
        if (_selectedStep == _committedStep)
        {
            ResolvePresentation()?.RestoreTelegraphPreview();
            return;
        }

        // Committed at once, so a later cancel does not undo the order. The next Refresh replaces
        // it with whatever the host reports.
        _committedStep = _selectedStep;
        _view?.SubmitTelegraphStep(_selectedStep);
    }

    public void OnCancel(BaseEventData eventData) => CancelGesture(restore: true);

    protected override void OnDisable()
    {
        CancelGesture(restore: true);
        base.OnDisable();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            CancelGesture(restore: true);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            CancelGesture(restore: true);
        }
    }

    protected override void BuildMesh(UiMesh mesh)
    {
        UiRect rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Vector2 c = rect.Center;
        float r = Radius(rect);
        // The floor of 1.3 keeps lines visible on small wheels. It applies below a radius of about
        // 108 at full size and 52 in the preview.
        float w = MathF.Max(1.3f, r * (_compactPreview ? 0.025f : 0.012f));
        float alpha = _interactable || _compactPreview ? 1f : 0.45f;
        var light = new UiColor(0.9f, 0.94f, 0.98f, alpha);
        var muted = new UiColor(0.58f, 0.69f, 0.77f, alpha * 0.5f);
        UiColor s = _selectedStep != 0 ? _accent : _stop;
        if (!_interactable && !_compactPreview)
        {
            s = new UiColor(0.33f, 0.63f, 0.76f, 0.78f);
        }

        AddArc(mesh, c, r, 0f, 360f, 1f, 64, w, light);
        AddArc(mesh, c, r, 0f, 360f, 0.55f, 48, 0.72f * w, muted);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * (MathF.PI / 180f);
            AddLine(mesh, Point(c, a, r * 0.13f), Point(c, a, r * 0.53f), 0.7f * w, muted);
        }

        AddArc(mesh, c, r, StartAngleDegrees, EndAngleDegrees, 0.91f, 72, 1.15f * w, light);
        AddArc(mesh, c, r, StartAngleDegrees, EndAngleDegrees, 0.73f, 72, 0.72f * w, muted);
        float selected = AngleForStep(_selectedStep);
        // The highlight spans 17 of the 24 degrees between detents, so it stays clear of its
        // neighbours.
        AddSector(mesh, c, r, selected - 8.5f, selected + 8.5f, 0.7f, 0.99f, s.WithAlpha(s.A * 0.42f));
        for (int step = -5; step <= 5; step++)
        {
            float a = AngleForStep(step) * (MathF.PI / 180f);
            bool isSelected = step == _selectedStep;
            AddLine(mesh, Point(c, a, r * 0.76f), Point(c, a, r * 0.98f), (isSelected ? 2.5f : 1.35f) * w, isSelected ? s : light);
        }

        float needle = selected * (MathF.PI / 180f);
        // The needle starts inside the 0.13 hub added next, which hides its blunt end, and stops
        // where the knob is centred.
        AddLine(mesh, Point(c, needle, r * 0.12f), Point(c, needle, r * 0.69f), 2.4f * w, s);
        AddDisc(mesh, c, r * 0.13f, 24, light);
        AddDisc(mesh, c, r * 0.082f, 20, new UiColor(0.01f, 0.045f, 0.075f, 1f));
        AddDisc(mesh, Point(c, needle, r * 0.69f), r * (_compactPreview ? 0.065f : 0.045f), 18, s);
    }

    /// <summary>
    /// Just under half the shorter side, which leaves a margin for line width: a 200 by 120
    /// rectangle gives 57.6.
    /// </summary>
    private static float Radius(UiRect rect) => MathF.Min(rect.Width, rect.Height) * 0.48f;

    private static Vector2 Point(Vector2 centre, float radians, float radius) => centre + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius);

    private Vector2 Normalised(Vector2 local)
    {
        UiRect rect = RectTransform.Rect;
        // The lower bound of 1 avoids dividing by zero while the rectangle has no size.
        return (local - rect.Center) / MathF.Max(Radius(rect), 1f);
    }

    private bool TryResolveStep(Vector2 screen, out int step, out float continuous)
    {
        step = 0;
        if (!TryResolveContinuousStep(Normalised(RectTransform.WorldToLocal(screen)), out continuous))
        {
            return false;
        }

        // An exact midpoint goes to the even step, so 2.5 gives 2 and 3.5 gives 4.
        step = Math.Clamp((int)MathF.Round(continuous, MidpointRounding.ToEven), -5, 5);
        return true;
    }

    private void SetPreview(int step)
    {
        if (step == _selectedStep)
        {
            return;
        }

        _selectedStep = step;
        SetVerticesDirty();
        ResolvePresentation()?.PreviewTelegraphStep(step);
    }

    /// <summary>
    /// Adding 0.5 makes the cast round to nearest, and the clamp keeps out-of-range channels from
    /// wrapping.
    /// </summary>
    private static UiColor32 Bytes(UiColor c) => new((byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    private static void AddLine(UiMesh mesh, Vector2 a, Vector2 b, float width, UiColor colour)
    {
        Vector2 d = b - a;
        // A line of almost no length has no direction, and normalising a zero vector would put NaN
        // into the mesh.
        if (d.LengthSquared() <= 0.0001f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        UiColor32 c = Bytes(colour);
        int i0 = mesh.AddVertex(a - n, Vector2.Zero, c);
        int i1 = mesh.AddVertex(a + n, Vector2.Zero, c);
        int i2 = mesh.AddVertex(b + n, Vector2.Zero, c);
        int i3 = mesh.AddVertex(b - n, Vector2.Zero, c);
        mesh.AddTriangle(i0, i1, i2);
        mesh.AddTriangle(i2, i3, i0);
    }

    private static void AddArc(UiMesh mesh, Vector2 c, float r, float fromDegrees, float toDegrees, float fraction, int segments, float width, UiColor colour)
    {
        // Each segment is its own straight quad, so a curve looks smooth only with enough of them:
        // 72 over 240 degrees is one every 3.3 degrees.
        for (int i = 0; i < segments; i++)
        {
            float a0 = (fromDegrees + ((toDegrees - fromDegrees) * i / segments)) * (MathF.PI / 180f);
            float a1 = (fromDegrees + ((toDegrees - fromDegrees) * (i + 1) / segments)) * (MathF.PI / 180f);
            AddLine(mesh, Point(c, a0, r * fraction), Point(c, a1, r * fraction), width, colour);
        }
    }

    private static void AddSector(UiMesh mesh, Vector2 c, float r, float fromDegrees, float toDegrees, float inner, float outer, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        for (int i = 0; i < 6; i++)
        {
            float a0 = (fromDegrees + ((toDegrees - fromDegrees) * i / 6f)) * (MathF.PI / 180f);
            float a1 = (fromDegrees + ((toDegrees - fromDegrees) * (i + 1) / 6f)) * (MathF.PI / 180f);
            int v0 = mesh.AddVertex(Point(c, a0, r * inner), Vector2.Zero, col);
            int v1 = mesh.AddVertex(Point(c, a0, r * outer), Vector2.Zero, col);
            int v2 = mesh.AddVertex(Point(c, a1, r * outer), Vector2.Zero, col);
            int v3 = mesh.AddVertex(Point(c, a1, r * inner), Vector2.Zero, col);
            mesh.AddTriangle(v0, v1, v2);
            mesh.AddTriangle(v2, v3, v0);
        }
    }

    private static void AddDisc(UiMesh mesh, Vector2 centre, float radius, int segments, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        int hub = mesh.AddVertex(centre, Vector2.Zero, col);
        // One vertex more than there are segments, the last repeating the first, so the final
        // triangle closes the disc without wrapping its index.
        for (int i = 0; i <= segments; i++)
        {
            mesh.AddVertex(Point(centre, 2f * MathF.PI * i / segments, radius), Vector2.Zero, col);
        }

        for (int i = 0; i < segments; i++)
        {
            // Relies on AddVertex numbering the rim consecutively after the hub; no other vertex
            // may be added in between.
            mesh.AddTriangle(hub, hub + i + 1, hub + i + 2);
        }
    }
}
