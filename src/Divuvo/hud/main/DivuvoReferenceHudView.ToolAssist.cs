/*
 * Drives the strip above the bar that helps with the tool in hand, from a tool context that is
 * already resolved. ConfigureToolAssist and ConfigureToolHint hand over the parts, and
 * BindToolAssist then hooks up the presses. ApplyState calls UpdateToolContextPresentation once it
 * finds a changed state; that shows at most one of four groups, chosen by the context's mode, and
 * fills in only that group. The small helpers at the end compare with what the control holds
 * before writing. Those that change activation, pictures, texts or interactability add to
 * QaUiWrites, while colour changes go uncounted.
 */
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

// The selected tool's assist strip above the bar: a line saying what to do, the two-way toggle, the radius stepper or the
// detonate key, one at a time. The skin dresses it (capsules, the radius track, the mode glyphs, the count badge) and
// the strip drives those parts through the skin's assists; every write is change-only.
public sealed partial class DivuvoReferenceHudView
{
    private static readonly UiColor Unlit = new(1f, 1f, 1f, 0.92f);
    private static readonly UiColor OffKey = new(1f, 1f, 1f, 0.08f);

    private RectTransform? _assistRoot, _toolHintRoot, _toggleRoot, _radiusRoot, _detonateRoot;
    private Image? _hintIcon;
    private TextLabel? _hintLine;
    /// <summary>
    /// Tool whose picture was last looked up; the start value lies outside ordinary tool ids, so
    /// the first visible update does the lookup.
    /// </summary>
    private int _iconTool = int.MinValue;
    private Button? _togglePrimary, _toggleSecondary, _radiusDown, _radiusUp, _detonate;
    private TextLabel? _togglePrimaryLabel, _toggleSecondaryLabel, _radiusLabel, _detonateLabel;
    private Image? _togglePrimaryOutline, _toggleSecondaryOutline, _detonateIcon, _detonateOutline, _detonateBackground;
    /// <summary>
    /// The first two are ApplyState's record of its last arguments: it compares them to skip
    /// unchanged calls, and SetObservation replays them.
    /// </summary>
    private bool _lastPanelOpen, _lastToolStrip, _assistShown;
    /// <summary>
    /// NaN equals no real radius, so the first radius shown counts as a change.
    /// </summary>
    private float _radiusShown = float.NaN;
    private uint _countShown = uint.MaxValue;
    private string _languageShown = string.Empty;

    public RectTransform? ToolAssistRoot => _assistRoot;

    public RectTransform? ToolHintRoot => _toolHintRoot;

    public Image? ToolHintIcon => _hintIcon;

    public TextLabel? ToolHintLabel => _hintLine;

    public RectTransform? ToolToggleRoot => _toggleRoot;

    public RectTransform? ToolRadiusRoot => _radiusRoot;

    public RectTransform? ToolDetonateRoot => _detonateRoot;

    public Button? ToolTogglePrimaryButton => _togglePrimary;

    public Button? ToolToggleSecondaryButton => _toggleSecondary;

    public TextLabel? ToolTogglePrimaryLabel => _togglePrimaryLabel;

    public TextLabel? ToolToggleSecondaryLabel => _toggleSecondaryLabel;

    public Button? ToolRadiusDecreaseButton => _radiusDown;

    public Button? ToolRadiusIncreaseButton => _radiusUp;

    public TextLabel? ToolRadiusLabel => _radiusLabel;

    public Button? ToolDetonateButton => _detonate;

    public Image? ToolDetonateIcon => _detonateIcon;

    public TextLabel? ToolDetonateLabel => _detonateLabel;

    public Image? ToolDetonateBackground => _detonateBackground;

    /// <summary>The catalogue drawer's menu picture; our bar's tools key has none of its own.</summary>
    public Image? CatalogMenuIcon => null;

    /// <summary>Whether the strip stands above the bar.</summary>
    public bool ToolAssistShown => _assistShown;

    public void ConfigureToolAssist(RectTransform root, RectTransform toggleRoot, Button primary, TextLabel primaryLabel, Image? primaryOutline,
        Button secondary, TextLabel secondaryLabel, Image? secondaryOutline, RectTransform radiusRoot, Button radiusDown, Button radiusUp,
        TextLabel radiusLabel, RectTransform detonateRoot, Button detonate, Image? detonateIcon, TextLabel detonateLabel, Image? detonateOutline)
    {
        (_assistRoot, _toggleRoot, _togglePrimary, _togglePrimaryLabel, _togglePrimaryOutline) = (root, toggleRoot, primary, primaryLabel, primaryOutline);
        (_toggleSecondary, _toggleSecondaryLabel, _toggleSecondaryOutline) = (secondary, secondaryLabel, secondaryOutline);
        (_radiusRoot, _radiusDown, _radiusUp, _radiusLabel) = (radiusRoot, radiusDown, radiusUp, radiusLabel);
        (_detonateRoot, _detonate, _detonateIcon, _detonateLabel, _detonateOutline) = (detonateRoot, detonate, detonateIcon, detonateLabel, detonateOutline);
        // A target graphic that is not an Image leaves this null, and PresentDetonate then skips
        // the background.
        _detonateBackground = detonate.TargetGraphic as Image;
    }

    /// <summary>The strip's line saying what to do with the tool, beside the tool's picture.</summary>
    public void ConfigureToolHint(RectTransform hintRoot, Image icon, TextLabel label) => (_toolHintRoot, _hintIcon, _hintLine) = (hintRoot, icon, label);

    /// <summary>The strip's presses: the toggle's two positions (true: the alternate one), a radius step (+1 or −1)
    /// and the detonate key.</summary>
    public void BindToolAssist(Action<bool>? setAlternate, Action<int>? nudgeRadius, Action? detonate)
    {
        // Needs ConfigureToolAssist to have run: a button that is still null here is passed over
        // and gets no listener later. Each call adds listeners to those already there, so bind
        // once per set of buttons.
        _togglePrimary?.OnClick.AddListener(() => setAlternate?.Invoke(false));
        _toggleSecondary?.OnClick.AddListener(() => setAlternate?.Invoke(true));
        _radiusDown?.OnClick.AddListener(() => nudgeRadius?.Invoke(-1));
        _radiusUp?.OnClick.AddListener(() => nudgeRadius?.Invoke(1));
        _detonate?.OnClick.AddListener(() => detonate?.Invoke());
    }

    /// <summary>
    /// ApplyState passes visible as false while the main keys are hidden, a panel or the tool's own
    /// strip is open, or the mode is None.
    /// </summary>
    private void UpdateToolContextPresentation(in ReferenceToolContextState context, int selectedToolId, bool visible)
    {
        if (_assistRoot is null)
        {
            return;
        }

        _assistShown = visible;
        Show(_assistRoot.GameObject, visible);
        // The four tests compare one mode with different values, so two groups cannot stand
        // together; with visible false all four go off.
        Show(_toolHintRoot, visible && context.Mode == ReferenceToolAssistMode.Hint);
        Show(_toggleRoot, visible && context.Mode == ReferenceToolAssistMode.Toggle);
        Show(_radiusRoot, visible && context.Mode == ReferenceToolAssistMode.Radius);
        Show(_detonateRoot, visible && context.Mode == ReferenceToolAssistMode.Detonate);
        // Leaves before the remembered language and tool are touched, so a change made while the
        // strip is hidden is still noticed at the next visible update.
        if (!visible)
        {
            return;
        }

        // The texts follow the language in force; a change of language writes them again.
        bool relabel = !string.Equals(_languageShown, ReferenceUiText.LanguageCode, StringComparison.Ordinal);
        _languageShown = ReferenceUiText.LanguageCode;
        if (selectedToolId != _iconTool)
        {
            // The hint and the detonate key show the tool's own picture; a tool outside the player's catalogue none.
            _iconTool = selectedToolId;
            // The cast uses the tool id directly as an icon id, so the two numberings must agree
            // for the player's tools.
            UiSprite? icon = ReferenceToolPresentationRules.IsPlayerTool(selectedToolId)
                ? Runtime.DivuvoHudResources.LoadAssetCatalog().GetToolIcon((Divuvo.UI.DivuvoUiToolIconId)selectedToolId)
                : null;
            // Both pictures are set whatever the mode, because the remembered id stops a second
            // lookup when only the mode changes later.
            SetPicture(_hintIcon, icon);
            SetPicture(_detonateIcon, icon);
        }

        switch (context.Mode)
        {
            case ReferenceToolAssistMode.Hint:
                // Needs no relabel test: Write compares the translated text itself, so a new
                // language gets through.
                Write(_hintLine, ReferenceUiText.T(context.HintKey));
                break;
            case ReferenceToolAssistMode.Toggle:
                Write(_togglePrimaryLabel, ReferenceUiText.T(context.PrimaryKey));
                Write(_toggleSecondaryLabel, ReferenceUiText.T(context.SecondaryKey));
                Interact(_togglePrimary, context.ToggleAvailable);
                Interact(_toggleSecondary, context.ToggleAvailable);
                // Compares the text key, not the translated word, so the choice of glyphs does not
                // depend on the language.
                DivuvoHudSkin.AssistToggleGlyphs(this, string.Equals(context.PrimaryKey, "tool_move", StringComparison.Ordinal), context.AlternateActive);
                // The two calls get opposite flags, so exactly one position is lit.
                PresentToggle(_togglePrimary, _togglePrimaryOutline, _togglePrimaryLabel, !context.AlternateActive);
                PresentToggle(_toggleSecondary, _toggleSecondaryOutline, _toggleSecondaryLabel, context.AlternateActive);
                break;
            case ReferenceToolAssistMode.Radius:
                // Strict comparisons switch off the key that would step past a limit: with limits
                // 1 and 5, a radius of 5 leaves only the decrease key on.
                bool up = context.RadiusAvailable && context.Radius < context.RadiusMaximum;
                bool down = context.RadiusAvailable && context.Radius > context.RadiusMinimum;
                Interact(_radiusUp, up);
                Interact(_radiusDown, down);
                PresentRadiusKey(_radiusUp, up);
                PresentRadiusKey(_radiusDown, down);
                float span = context.RadiusMaximum - context.RadiusMinimum;
                // Position along the track from 0 to 1: limits 1 and 5 with radius 2 give (2 − 1)
                // / 4 = 0.25. An empty or reversed range gives 0 and avoids dividing by zero.
                DivuvoHudSkin.AssistRadius(this, span > 0f ? Math.Clamp((context.Radius - context.RadiusMinimum) / span, 0f, 1f) : 0f);
                if (relabel || !_radiusShown.Equals(context.Radius))
                {
                    _radiusShown = context.Radius;
                    // At most two decimals, with no trailing zeros: 2.5 stays 2.5 and 3.0 becomes
                    // 3. The culture sets the decimal separator.
                    Write(_radiusLabel, ReferenceUiText.T("radius") + " " + context.Radius.ToString("0.##", ReferenceControlText.Culture));
                }

                break;
            case ReferenceToolAssistMode.Detonate:
                Interact(_detonate, context.DetonateAvailable);
                // Called on every pass in this mode, outside the change test below, since it also
                // depends on availability. Its result decides whether the label has to carry the
                // number.
                bool badge = DivuvoHudSkin.AssistCount(this, context.DetonationCount, context.DetonateAvailable);
                if (relabel || context.DetonationCount != _countShown)
                {
                    _countShown = context.DetonationCount;
                    string detonate = ReferenceUiText.T("detonate");
                    // Without a badge, a count of 3 is added after the word as " · 3"; with one,
                    // the word stands alone.
                    Write(_detonateLabel, badge ? detonate : detonate + " · " + context.DetonationCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                PresentDetonate(context.DetonateAvailable, context.DangerousDetonation);
                break;
        }
    }

    private void SetPicture(Image? image, UiSprite? sprite)
    {
        // Enabled changes only together with the sprite, so an image that has none and is given
        // none keeps the state it was built with.
        if (image is not null && !ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
            QaUiWrites++;
        }
    }

    private void PresentToggle(Button? button, Image? outline, TextLabel? label, bool lit)
    {
        Tint(outline, lit ? DivuvoHudSkin.Yellow : DivuvoHudSkin.KeyEdge);
        Tint(label, lit ? DivuvoHudSkin.Ink : Unlit);
        // The unlit position has a clear background, leaving its outline and text to show it.
        Tint(button?.TargetGraphic as Image, lit ? DivuvoHudSkin.Yellow : UiColor.Clear);
    }

    private static void PresentRadiusKey(Button? button, bool available)
    {
        if (button is null)
        {
            return;
        }

        // Inactive children are searched too, so the label is found even if its object is switched
        // off.
        Tint(button.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true), UiColor.White.WithAlpha(available ? 1f : 0.3f));
        // Found by child name; if no child has that name, Tint gets null and the outline keeps its
        // colour.
        Tint(button.Transform.Find("Reference Outline")?.GameObject.GetComponent<Image>(), available ? DivuvoHudSkin.KeyEdge : OffKey);
    }

    private void PresentDetonate(bool available, bool dangerous)
    {
        // Availability is tested before danger, so an unavailable key looks dimmed even when the
        // detonation is dangerous.
        UiColor outline = !available ? new UiColor(1f, 1f, 1f, 0.35f) : dangerous ? new UiColor(1f, 0.12f, 0.08f, 1f) : DivuvoHudSkin.Yellow;
        UiColor background = !available ? DivuvoHudSkin.AssistKey : dangerous ? new UiColor(0.74f, 0.09f, 0.09f, 1f) : DivuvoHudSkin.Red;
        Tint(_detonateOutline, outline);
        Tint(_detonateLabel, available ? UiColor.White : UiColor.White.WithAlpha(0.35f));
        Tint(_detonateBackground, background);
    }

    private void Show(RectTransform? target, bool visible)
    {
        if (target is not null)
        {
            // The GameObject overload does the comparing and counting; this one only adds
            // tolerance for a missing part.
            Show(target.GameObject, visible);
        }
    }

    private void Write(TextLabel? label, string text)
    {
        // Compares with the label's present text, not a remembered copy, so text set elsewhere is
        // also replaced.
        if (label is not null && !label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
            QaUiWrites++;
        }
    }

    private void Interact(Selectable? control, bool interactable)
    {
        if (control is not null && control.Interactable != interactable)
        {
            control.Interactable = interactable;
            QaUiWrites++;
        }
    }

    /// <summary>
    /// Static, so it cannot reach QaUiWrites; a pass that only recolours leaves the count as it
    /// was.
    /// </summary>
    private static void Tint(Graphic? graphic, UiColor colour)
    {
        if (graphic is not null && graphic.Color != colour)
        {
            graphic.Color = colour;
        }
    }
}
