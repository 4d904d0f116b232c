using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>
/// The world's own action button (the eruption, the tide, the meteor, the giant wave, the kraken): a navy plate with
/// the button's picture and name. The player holds it to set off the world's event: the finger going down is the
/// press, the lift ends the hold, and the click that the lift brings is the same touch and is dropped; only an
/// activation without a hold (the keyboard's) is a tap. While the event runs the plate lights amber and the picture
/// and name turn navy; a button that takes no press now (its event still runs or cools down) is not interactable.
/// The host applies the world's frame to it every refresh; it writes only what changed.
/// </summary>
public sealed class DivuvoWorldButtonView : Behaviour
{
    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f);
    public static readonly UiColor Outline = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor Lit = new(1f, 0.66f, 0.12f, 1f);

    private DivuvoHudButtonView? _key;
    private DivuvoHoldButton? _hold;
    private Action<bool>? _onHeld;
    private Action? _onTap;
    private string? _icon;
    private string? _nameKey;
    private string? _language;
    private string _label = string.Empty;
    private bool _lit;
    private bool _labelled = true;
    private int _liftedFrame = -1;
    private string? _missing;
    private UiRect _placed = new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>The key this view dresses: its plate, picture and label.</summary>
    public DivuvoHudButtonView? Key => _key;

    /// <summary>The hold companion, once bound.</summary>
    public DivuvoHoldButton? Hold => _hold;

    /// <summary>The world button whose picture shows now, or null.</summary>
    public string? Picture => _icon;

    /// <summary>The text key of the name shown now, or null before the first frame.</summary>
    public string? NameKey => _nameKey;

    /// <summary>The name as written on the button.</summary>
    public string Label => _label;

    /// <summary>Lit: the plate amber, picture and name navy.</summary>
    public bool IsLit => _lit;

    public bool Shown => GameObject.ActiveInHierarchy;

    /// <summary>The world's button has no picture to show: the key stays away rather than show another world's.</summary>
    public bool IconMissing => _missing is not null;

    public bool Held => _hold is { Pressed: true };

    public bool Interactable => _key?.Button is { Interactable: true };

    /// <summary>Takes the key over and paints it unlit.</summary>
    public void Configure(DivuvoHudButtonView key)
    {
        _key = key;
        key.SetColours(Navy, Lit);
        PaintLit(false);
    }

    /// <summary>The finger going down reports held true, its lift or cancel held false; a click outside a hold is a tap.</summary>
    public void Bind(Action<bool>? onHeld, Action? onTap)
    {
        if (_key?.Button is not { } button)
        {
            return;
        }

        _onHeld = onHeld;
        _onTap = onTap;
        _key.Bind(null, null, HandleClick);
        _hold ??= GameObject.GetComponent<DivuvoHoldButton>() ?? GameObject.AddComponent<DivuvoHoldButton>();
        _hold.Configure(button, () => _onHeld?.Invoke(true), lifted =>
        {
            if (lifted)
            {
                _liftedFrame = EngineApp.Current?.Time.FrameCount ?? 0;
            }

            _onHeld?.Invoke(false);
        });
    }

    /// <summary>The place the key stands at, in shares of the main root.</summary>
    public UiRect Placed => _placed;

    /// <summary>Stands the key at slot <paramref name="slot"/> of the row right of the Ships key; when the row cannot
    /// be measured the key keeps its place. Its hit area follows a new place.</summary>
    public void PlaceInRow(RectTransform? root, DivuvoHudMainView? mainView, int slot)
    {
        if (Transform is not RectTransform rect || !DivuvoBottomCluster.TryMeasure(root, mainView, out UiRect ships, out float pitch)
            || !DivuvoBottomCluster.PlaceAt(rect, DivuvoBottomCluster.Slot(ships, pitch, slot), ref _placed))
        {
            return;
        }

        GameObject.GetComponent<Audio.DivuvoTouchTarget>()?.RefreshForLayout();
    }

    public void SetShown(bool shown)
    {
        if (GameObject.ActiveSelf != shown)
        {
            GameObject.SetActive(shown);
        }
    }

    /// <summary>One frame of the world's button: its picture (by button id), its name (a text key; empty for none),
    /// whether it takes a press now and whether its event shows it lit.</summary>
    /// <exception cref="InvalidOperationException">The button has no picture (said once for each such button; the
    /// button stays without one and <see cref="IconMissing"/> holds).</exception>
    public void Apply(string? buttonId, string? iconResource, string nameKey, bool interactable, bool lit)
    {
        if (_key is null)
        {
            return;
        }

        if (string.Equals(buttonId, _icon, StringComparison.Ordinal))
        {
            _missing = null;
        }
        else if (buttonId is not null)
        {
            if (DivuvoHudSkin.WorldButtonPicture(buttonId) is not { } picture)
            {
                if (string.Equals(buttonId, _missing, StringComparison.Ordinal))
                {
                    return;
                }

                _missing = buttonId;
                throw new InvalidOperationException("The world button's icon is missing: Resources/" + iconResource);
            }

            _missing = null;
            _icon = buttonId;
            _key.SetIcon(picture);
        }

        string language = ReferenceUiText.LanguageCode;
        if (!string.Equals(nameKey, _nameKey, StringComparison.Ordinal) || !string.Equals(language, _language, StringComparison.Ordinal))
        {
            _nameKey = nameKey;
            _language = language;
            _label = nameKey.Length == 0 ? string.Empty : ReferenceUiText.T(nameKey);
            _key.SetLabel(_label);
            PlaceFor(_label.Length > 0);
        }

        _key.SetInteractable(interactable);
        if (lit != _lit)
        {
            PaintLit(lit);
        }
    }

    private void PaintLit(bool lit)
    {
        _lit = lit;
        if (_key is null)
        {
            return;
        }

        _key.SetSelected(lit);
        UiColor ink = lit ? Navy : UiColor.White;
        if (_key.Icon is { } icon)
        {
            icon.Color = ink;
        }

        if (_key.Label is { } label)
        {
            label.Color = ink;
        }
    }

    /// <summary>A named button carries its picture above the name; without a name the picture stands larger in the
    /// middle.</summary>
    private void PlaceFor(bool labelled)
    {
        if (labelled == _labelled || _key is null)
        {
            return;
        }

        _labelled = labelled;
        if (_key.Label is { } label && label.GameObject.ActiveSelf != labelled)
        {
            label.GameObject.SetActive(labelled);
        }

        if (_key.Icon?.Transform is RectTransform icon)
        {
            DivuvoClusterLabel.Place(icon, labelled ? DivuvoClusterLabel.IconPlace : UnlabelledIconPlace);
        }
    }

    /// <summary>Where the picture stands on a button without a name: larger, in the middle.</summary>
    public static readonly UiRect UnlabelledIconPlace = new(0.2f, 0.2f, 0.6f, 0.6f);

    /// <summary>The name's inset from each side, a share of the name's width.</summary>
    public const float LabelInset = 0.07f;

    private DivuvoReferenceHudView? _shell;

    /// <summary>The shell whose upper quick slot the name is lettered like.</summary>
    public void MatchLabelsOf(DivuvoReferenceHudView shell) => _shell = shell;

    /// <summary>After the frame's updates a named button letters its name like the row's other captions, inset from
    /// both sides.</summary>
    protected override void LateUpdate()
    {
        if (_key?.Label is not { } label || !label.GameObject.ActiveSelf)
        {
            return;
        }

        DivuvoClusterLabel.Match(label, _key.Icon?.Transform as RectTransform, _shell);
        float inset = LabelInset * label.RectTransform.Rect.Width;
        Vector4 margins = label.Margins;
        if (MathF.Abs(margins.X - inset) > 1e-3f)
        {
            label.Margins = new Vector4(inset, margins.Y, inset, margins.W);
        }
    }

    private void HandleClick()
    {
        if ((EngineApp.Current?.Time.FrameCount ?? 0) == _liftedFrame || _hold is { Pressed: true })
        {
            return;
        }

        _onTap?.Invoke();
    }
}
