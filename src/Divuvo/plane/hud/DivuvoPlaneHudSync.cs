using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Screens.Kit;
using Divuvo.Engine.Scene;
using Divuvo.Presentation.Effects;

namespace Divuvo.Plane;

/// <summary>
/// Keeps the HUD and the world's pictures in step with plane mode. While a plane flies the hull's highlight marks stay
/// dark (they belong to a ship's parts), the world-event line stands on a glass pill so it reads over the sky, the
/// height lever gets a faint track behind it, and the storm's thunder claps come spaced and at uneven loudness; the
/// storm's own bolts flash without the blast pulse of a player's strike. Back at sea everything returns.
/// </summary>
internal sealed class DivuvoPlaneHudSync
{
    /// <summary>Thunder claps in plane mode: at least this long apart, s, and this much louder or softer, dB.</summary>
    public const float ThunderSpacing = 3f, ThunderSpread = 3f;

    /// <summary>The pill round the world-event line: this much wider and taller than its words.</summary>
    public const float PillPadX = 30f, PillPadY = 14f;

    /// <summary>The height lever's track in plane mode.</summary>
    public static readonly UiColor PlaneLeverTrackColour = DivuvoHudSkin.Charcoal.WithAlpha(0.3f);

    private bool _wasGame;
    private int _session = -1;
    private bool _quiet;
    private MeshRenderer? _quietRenderer;
    private Image? _pill;
    private Image? _track;
    private bool _trackPlane;

    /// <summary>The pill behind the world-event line, once made.</summary>
    public Image? EventPill => _pill;

    /// <summary>The highlights are held dark by plane mode.</summary>
    public bool HighlightsQuiet => _quiet;

    /// <summary>One frame: <paramref name="game"/> is the plane game, <paramref name="sessions"/> its session count (a
    /// new one syncs the outcome's plane settings), <paramref name="running"/> a session runs.</summary>
    public void UpdatePlaneHud(bool game, int sessions, bool running, DivuvoHudView? hud, DivuvoOutcomePresentation? outcome, MeshRenderer? highlights)
    {
        if (game != _wasGame || (game && sessions != _session))
        {
            _wasGame = game;
            _session = sessions;
            Sync(game, outcome);
        }

        if (outcome is not null)
        {
            // The outcome's picture is made again with each world, so the plane's thunder is asked of it each frame.
            outcome.ThunderSpacingSeconds = game ? ThunderSpacing : 0f;
            outcome.ThunderLoudnessSpreadDb = game ? ThunderSpread : 0f;
        }

        PlaneLeverTrack(game, hud);
        if (!game || !running)
        {
            PlaneHighlightsQuiet(false, highlights);
            if (!game)
            {
                PlaneEventPill(false, hud);
            }

            return;
        }

        PlaneHighlightsQuiet(true, highlights);
        PlaneEventPill(true, hud);
    }

    private static void Sync(bool game, DivuvoOutcomePresentation? outcome)
    {
        if (outcome is not null)
        {
            outcome.QuietPulseGestureId = 0;
            outcome.ThunderSpacingSeconds = game ? ThunderSpacing : 0f;
            outcome.ThunderLoudnessSpreadDb = game ? ThunderSpread : 0f;
        }
    }

    private void PlaneHighlightsQuiet(bool quiet, MeshRenderer? renderer)
    {
        if (quiet)
        {
            if (renderer is null || (_quiet && ReferenceEquals(renderer, _quietRenderer)))
            {
                return;
            }

            renderer.ForceRenderingOff = true;
            _quiet = true;
            _quietRenderer = renderer;
            return;
        }

        if (!_quiet)
        {
            return;
        }

        // Only what plane mode silenced is given back.
        if (_quietRenderer is { } silenced)
        {
            silenced.ForceRenderingOff = false;
        }

        _quiet = false;
        _quietRenderer = null;
    }

    private void PlaneEventPill(bool plane, DivuvoHudView? hud)
    {
        TextLabel? label = hud is { IsDestroyed: false } ? hud.MainView?.WorldEventLabel : null;
        bool wanted = plane && label is { IsDestroyed: false, Enabled: true } && label.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(label.Text);
        if (!wanted)
        {
            if (_pill is { IsDestroyed: false } off)
            {
                off.Enabled = false;
            }

            return;
        }

        if (label!.RectTransform.Parent is not RectTransform parent)
        {
            return;
        }

        if (_pill is not { IsDestroyed: false })
        {
            RectTransform rect = DivuvoHudUi.Rect("Plane Event Pill", parent);
            rect.GameObject.Layer = label.GameObject.Layer;
            LayoutElement layout = rect.GameObject.AddComponent<LayoutElement>();
            layout.IgnoreLayout = true;
            _pill = rect.GameObject.AddComponent<Image>();
            DivuvoHudSkin.AsCapsule(_pill, edge: false);
            _pill.Color = DivuvoPlaneSkyCaption.PlaneEventPillColour;
            _pill.RaycastTarget = false;
            _pill.Enabled = false;
        }

        RectTransform pill = _pill.RectTransform;
        if (!ReferenceEquals(pill.Parent, parent))
        {
            pill.SetParent(parent, false);
        }

        // Drawn just behind the words.
        int at = label.RectTransform.GetSiblingIndex();
        int mine = pill.GetSiblingIndex();
        if (mine != at - 1)
        {
            pill.SetSiblingIndex(mine < at ? at - 1 : at);
        }

        RectTransform words = label.RectTransform;
        UiRect bounds = label.TextBounds;
        float w = MathF.Abs(bounds.Width), h = MathF.Abs(bounds.Height);
        Vector2 scale = new(words.LocalScale.X, words.LocalScale.Y);
        Vector2 anchor = words.AnchorMin + ((words.AnchorMax - words.AnchorMin) * words.Pivot);
        pill.AnchorMin = pill.AnchorMax = anchor;
        pill.Pivot = new Vector2(0.5f, 0.5f);
        pill.SizeDelta = new Vector2((w * scale.X) + PillPadX, (h * scale.Y) + PillPadY);
        pill.AnchoredPosition = words.AnchoredPosition + (bounds.Center * scale);
        _pill.Enabled = w > 0f && h > 0f;
    }

    private void PlaneLeverTrack(bool plane, DivuvoHudView? hud)
    {
        Image? track = hud is { IsDestroyed: false } && hud.SpeedScale is { IsDestroyed: false } lever ? lever.GameObject.GetComponent<Image>() : null;
        if (track is null || (ReferenceEquals(track, _track) && _trackPlane == plane))
        {
            return;
        }

        _track = track;
        _trackPlane = plane;
        if (plane)
        {
            if (track.Sprite is null)
            {
                DivuvoHudSkin.AsCapsule(track, edge: false);
            }

            track.Color = PlaneLeverTrackColour;
        }
        else
        {
            track.Color = UiColor.Clear;
        }
    }
}
