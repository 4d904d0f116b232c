using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;

namespace Divuvo.Docks;

/// <summary>
/// The bevel of a card's main key: the key's fill shaded from a light yellow at its head to a deep one at its foot, a
/// darker lip under it that hangs <see cref="DivuvoDockSkin.Lip"/> units lower, a shine along its top edge, and a dark
/// disc behind its icon so the white play mark reads on the yellow. Built once per key; switched on for the main look
/// and off for the others, and every part is written only when it changes.
/// </summary>
public sealed class DivuvoDockKeyBevel
{
    private readonly DivuvoDockGradientImage _fill;
    private readonly Image _lip, _shine, _disc;
    private readonly Image? _icon;
    private bool _on;

    private DivuvoDockKeyBevel(DivuvoDockGradientImage fill, Image lip, Image shine, Image disc, Image? icon)
    {
        _fill = fill;
        _lip = lip;
        _shine = shine;
        _disc = disc;
        _icon = icon;
    }

    public bool On => _on;

    /// <summary>The lip drawn under the key (for a look in tests).</summary>
    public Image LipImage => _lip;

    /// <summary>Adds the lip beside the key's fill (drawn before it), the shine and the disc under it.</summary>
    public static DivuvoDockKeyBevel Build(DivuvoDockGradientImage fill, Image? icon)
    {
        fill.Top = DivuvoDockSkin.BevelTop;
        fill.Bottom = DivuvoDockSkin.BevelBottom;
        RectTransform key = fill.RectTransform;
        RectTransform lipRect = DivuvoHudUi.Rect("Skin Key Lip", key.Parent!);
        lipRect.SetSiblingIndex(key.GetSiblingIndex());
        lipRect.AnchorMin = key.AnchorMin;
        lipRect.AnchorMax = key.AnchorMax;
        lipRect.OffsetMin = key.OffsetMin - new System.Numerics.Vector2(0f, DivuvoDockSkin.Lip);
        lipRect.OffsetMax = key.OffsetMax - new System.Numerics.Vector2(0f, DivuvoDockSkin.Lip);
        Image lip = DivuvoHudUi.Panel(lipRect, DivuvoDockSkin.LipColour, 30f, raycast: false);
        lip.Sprite = fill.Sprite;
        lip.PixelsPerUnitMultiplier = fill.PixelsPerUnitMultiplier;

        RectTransform shineRect = DivuvoHudUi.Anchored("Skin Key Shine", key, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(1f, 1f));
        shineRect.OffsetMin = new System.Numerics.Vector2(14f, -7f);
        shineRect.OffsetMax = new System.Numerics.Vector2(-14f, -4f);
        shineRect.SetSiblingIndex(0);
        Image shine = DivuvoHudUi.Picture(shineRect, DivuvoHudSkin.Pill, new UiColor(1f, 1f, 1f, 0.6f));
        shine.PreserveAspect = false;

        RectTransform discRect = DivuvoHudUi.Rect("Skin Key Disc", key);
        if (icon is not null)
        {
            discRect.SetSiblingIndex(icon.Transform.GetSiblingIndex());
            discRect.AnchorMin = icon.RectTransform.AnchorMin;
            discRect.AnchorMax = icon.RectTransform.AnchorMax;
        }

        discRect.OffsetMin = System.Numerics.Vector2.Zero;
        discRect.OffsetMax = System.Numerics.Vector2.Zero;

        Image disc = DivuvoHudUi.Picture(discRect, DivuvoHudSkin.Capsule, DivuvoHudSkin.Ink);
        var bevel = new DivuvoDockKeyBevel(fill, lip, shine, disc, icon);
        bevel.Apply(false, force: true);
        return bevel;
    }

    /// <summary>Switches the bevel on or off.</summary>
    public void Set(bool on) => Apply(on, force: false);

    private void Apply(bool on, bool force)
    {
        if (_on == on && !force)
        {
            Follow();
            return;
        }

        _on = on;
        _fill.Shaded = on;
        Show(_lip, on);
        Show(_shine, on);
        Follow();
    }

    /// <summary>The disc shows exactly while the bevel is on and the icon is shown; the icon shrinks onto it.</summary>
    public void Follow()
    {
        if (_lip.GameObject.ActiveSelf)
        {
            RectTransform key = _fill.RectTransform, lip = _lip.RectTransform;
            var down = new System.Numerics.Vector2(0f, DivuvoDockSkin.Lip);
            if (lip.AnchorMin != key.AnchorMin || lip.AnchorMax != key.AnchorMax || lip.OffsetMin != key.OffsetMin - down || lip.OffsetMax != key.OffsetMax - down)
            {
                lip.AnchorMin = key.AnchorMin;
                lip.AnchorMax = key.AnchorMax;
                lip.OffsetMin = key.OffsetMin - down;
                lip.OffsetMax = key.OffsetMax - down;
            }
        }

        bool disc = _on && _icon is { GameObject.ActiveSelf: true, Enabled: true };
        Show(_disc, disc);
        if (disc)
        {
            // A round disc centred on the icon's place, sized by the key's height so it stays round on any key.
            RectTransform icon = _icon!.RectTransform, place = _disc.RectTransform;
            System.Numerics.Vector2 centre = (icon.AnchorMin + icon.AnchorMax) * 0.5f;
            float side = MathF.Max(0.74f * _fill.RectTransform.Rect.Height, 8f);
            var size = new System.Numerics.Vector2(side, side);
            var middle = new System.Numerics.Vector2(0.5f, 0.5f);
            if (Moved(place.AnchorMin, centre) || Moved(place.AnchorMax, centre) || Moved(place.Pivot, middle) || Moved(place.SizeDelta, size)
                || Moved(place.AnchoredPosition, System.Numerics.Vector2.Zero))
            {
                place.AnchorMin = centre;
                place.AnchorMax = centre;
                place.Pivot = middle;
                place.SizeDelta = size;
                place.AnchoredPosition = System.Numerics.Vector2.Zero;
            }
        }
        if (_icon is not null)
        {
            var scale = disc ? new System.Numerics.Vector3(0.62f, 0.62f, 1f) : System.Numerics.Vector3.One;
            if (System.Numerics.Vector3.DistanceSquared(_icon.Transform.LocalScale, scale) >= 1e-10f)
            {
                _icon.Transform.LocalScale = scale;
            }
        }
    }

    private static bool Moved(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.DistanceSquared(a, b) >= 1e-10f;

    private static void Show(Image image, bool on)
    {
        if (image.GameObject.ActiveSelf != on)
        {
            image.GameObject.SetActive(on);
        }

        if (on && !image.Enabled)
        {
            image.Enabled = true;
        }
    }
}
