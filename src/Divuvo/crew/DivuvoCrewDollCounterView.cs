using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Crew;

/// <summary>
/// The crew counter: a capsule beside the world panel's key with the person badge and how many of the crew and the
/// dropped dolls are alive; it is away while no one is. It follows the key wherever the layout puts it (on its
/// inner side), and in a plane game it stays visible when the HUD fades around the passengers.
/// </summary>
public sealed class DivuvoCrewDollCounterView : Behaviour
{
    public const float Width = 120f;
    public const float Height = 56f;
    public const float Gap = 12f;

    private Func<int> _living = static () => 0;
    private Func<bool> _overHud = static () => false;
    private RectTransform? _key;
    private RectTransform? _capsule;
    private TextLabel? _count;
    private CanvasGroup? _group;
    private int _shown = -1;
    private Vector4 _placedFor = new(float.NaN);

    /// <summary>The HUD this counter was built on: a rebuilt HUD (a new language) needs a counter of its own.</summary>
    public DivuvoHudView? Hud { get; private set; }

    /// <summary>The capsule, which other plates keep clear of.</summary>
    public RectTransform? Capsule => _capsule;

    /// <summary>The capsule is up: somebody is alive.</summary>
    public bool Shown => _capsule is not null && _capsule.GameObject.ActiveSelf;

    public string CountText => _count?.Text ?? string.Empty;

    /// <summary>Builds the counter over <paramref name="hud"/>'s world key (or its top right corner without one).</summary>
    public static DivuvoCrewDollCounterView? Create(DivuvoHudView hud, Func<int> living, Func<bool> overHud)
    {
        ArgumentNullException.ThrowIfNull(living);
        ArgumentNullException.ThrowIfNull(overHud);
        RectTransform? key = hud?.WorldButton?.Transform as RectTransform;
        Transform? parent = key?.Parent ?? hud?.DynamicRoot;
        if (hud is null || parent is null)
        {
            return null;
        }

        RectTransform layer = DivuvoHudUi.Stretch("Crew Counter Layer", parent);
        DivuvoCrewDollCounterView view = layer.GameObject.AddComponent<DivuvoCrewDollCounterView>();
        view.Hud = hud;
        view._living = living;
        view._overHud = overHud;
        view._key = key;
        view.Build(layer);
        return view;
    }

    private void Build(RectTransform layer)
    {
        _capsule = DivuvoHudUi.Fixed("Crew Counter", layer, Vector2.One, new Vector2(1f, 0.5f), new Vector2(-Gap, -Height), new Vector2(Width, Height));
        _group = _capsule.GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        DivuvoHudUi.Panel(_capsule, DivuvoHudSkin.GlassSheet, Height / 2f, raycast: false);
        RectTransform badge = DivuvoHudUi.Fixed("Badge", _capsule, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(Height - 12f, Height - 12f));
        DivuvoHudUi.Picture(badge, DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Human), UiColor.White);
        _count = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Count", _capsule, Vector2.Zero, Vector2.One, new Vector4(Height - 2f, 4f, 12f, 4f)), string.Empty, 28f, UiColor.White);
        _count.Bold = true;
        _capsule.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_capsule is null || _count is null)
        {
            return;
        }

        int living = Math.Max(0, _living());
        bool over = _overHud();
        // The counter goes with the key it sits beside (observing, focus mode), except over a plane game's faded HUD.
        bool show = living > 0 && (over || _key is null || _key.GameObject.ActiveInHierarchy);
        if (_capsule.GameObject.ActiveSelf != show)
        {
            _capsule.GameObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        if (living != _shown)
        {
            _shown = living;
            _count.Text = living.ToString(CultureInfo.InvariantCulture);
        }

        if (_group is not null && _group.IgnoreParentGroups != over)
        {
            _group.IgnoreParentGroups = over;
        }

        Place();
    }

    // Beside the key on the side that faces the middle of the screen, centred on its height.
    private void Place()
    {
        if (_key is null || _capsule is null)
        {
            return;
        }

        Vector2 size = _key.SizeDelta;
        Vector2 at = _key.AnchoredPosition;
        var placedFor = new Vector4(at.X, at.Y, size.X, _key.AnchorMin.X + 2f * _key.AnchorMin.Y);
        if (placedFor == _placedFor)
        {
            return;
        }

        _placedFor = placedFor;
        bool rightSide = _key.AnchorMin.X >= 0.5f;
        float y = at.Y + (0.5f - _key.Pivot.Y) * size.Y;
        float x = rightSide ? at.X - _key.Pivot.X * size.X - Gap : at.X + (1f - _key.Pivot.X) * size.X + Gap;
        _capsule.AnchorMin = _key.AnchorMin;
        _capsule.AnchorMax = _key.AnchorMax;
        _capsule.Pivot = new Vector2(rightSide ? 1f : 0f, 0.5f);
        _capsule.AnchoredPosition = new Vector2(x, y);
    }
}
