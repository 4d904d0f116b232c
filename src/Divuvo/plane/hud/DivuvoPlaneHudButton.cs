using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Fireworks;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.UI;

namespace Divuvo.Plane;

/// <summary>
/// A key of plane mode on the template HUD, built in code the way the bar's keys look: a plate and an outline from the
/// UI chrome and a caption, in the top row beside the worlds key. The entry key ("PLANE") shows at sea and enters plane
/// mode; the ship-back key ("MY SHIP") shows in plane mode and flies the player back. Every frame it asks whether it is
/// wanted and reports a tap to the callback bound to it.
/// </summary>
public sealed class DivuvoPlaneHudButton : Behaviour
{
    /// <summary>Where the key stands: from the top left of the gameplay root, in canvas units (beside the top row's
    /// third key).</summary>
    public static readonly Vector2 TopLeftOffset = new(3f * (DivuvoHudTemplateBuilder.KeyWidth + 12f) + 15f, -15f);

    private readonly Action _clickListener;
    private Func<bool>? _wanted;
    private Action? _onTap;
    private Button? _button;
    private TextLabel? _label;

    public DivuvoPlaneHudButton() => _clickListener = HandleClick;

    public bool Shown => !IsDestroyed && GameObject.ActiveInHierarchy;

    public Button? Button => _button;

    public string Caption => _label?.Text ?? string.Empty;

    /// <summary>Builds the key on the HUD's gameplay root, hidden until a refresh finds it wanted; throws when the HUD
    /// has no main view to stand in.</summary>
    public static DivuvoPlaneHudButton Create(DivuvoHudView? hud, string name, string caption, int place)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.MainView is not { IsDestroyed: false } main || main.GameObject.Transform.Parent is not RectTransform root)
        {
            throw new InvalidOperationException("HUD has no gameplay root to put the plane key into");
        }

        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        RectTransform rect = RectTransform.Create(name, root);
        Vector2 size = new(DivuvoHudTemplateBuilder.KeyWidth * 0.7f, DivuvoHudTemplateBuilder.BarHeight * 0.7f);
        rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), TopLeftOffset + new Vector2(place * (size.X + 12f), 0f), size);
        rect.GameObject.SetActive(false);
        DivuvoPlaneHudButton view = rect.GameObject.AddComponent<DivuvoPlaneHudButton>();
        Image fill = rect.GameObject.AddComponent<Image>();
        fill.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
        fill.Color = DivuvoFireworksButton.Navy;
        fill.Type = ImageType.Sliced;
        fill.PixelsPerUnitMultiplier = DivuvoFireworksButton.SliceMultiplier;
        fill.RaycastTarget = true;
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = DivuvoFireworksButton.Colours;
        Image outline = DivuvoHudUi.Stretch("Outline", rect).GameObject.AddComponent<Image>();
        outline.Sprite = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
        outline.Color = DivuvoFireworksButton.Outline;
        outline.Type = ImageType.Sliced;
        outline.PixelsPerUnitMultiplier = DivuvoFireworksButton.SliceMultiplier;
        outline.RaycastTarget = false;
        RectTransform labelRect = DivuvoHudUi.Anchored("Label", rect, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector4(4, 4, 4, 4));
        TextLabel label = DivuvoHudUi.Label(labelRect, caption, 19f, UiColor.White);
        label.RaycastTarget = false;
        DivuvoTouchTarget target = rect.GameObject.AddComponent<DivuvoTouchTarget>();
        target.Initialize(button, DivuvoTouchTarget.SmallestDp);
        view._button = button;
        view._label = label;
        return view;
    }

    /// <summary>Binds whether the key is wanted and what a tap does.</summary>
    public void Bind(Func<bool> wanted, Action onTap)
    {
        _wanted = wanted;
        _onTap = onTap;
        _button!.OnClick.RemoveListener(_clickListener);
        _button.OnClick.AddListener(_clickListener);
    }

    /// <summary>Relabels the key.</summary>
    public void SetCaption(string caption)
    {
        if (_label is not null)
        {
            _label.Text = caption;
        }
    }

    /// <summary>Looks again at once whether the key is wanted.</summary>
    public void Refresh() => Evaluate();

    protected override void LateUpdate() => Evaluate();

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(_clickListener);

    private void Evaluate()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool wanted = _wanted is not null && _wanted();
        if (GameObject.ActiveSelf != wanted)
        {
            GameObject.SetActive(wanted);
        }
    }

    private void HandleClick() => _onTap?.Invoke();
}
