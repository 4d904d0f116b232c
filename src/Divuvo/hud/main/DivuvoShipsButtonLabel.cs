using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Runtime;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>
/// The Ships key's caption, "ships" in the player's language, made like every bottom-row caption and matched to the
/// upper quick slot's every frame, so it reads like its neighbours whatever the skin did to theirs.
/// </summary>
public sealed class DivuvoShipsButtonLabel : Behaviour
{
    /// <summary>The caption's text key.</summary>
    public const string TextKey = "ships";

    private DivuvoReferenceHudView? _shell;
    private TextLabel? _label;
    private RectTransform? _icon;
    private string? _language;

    /// <summary>The caption this component made.</summary>
    public TextLabel? Caption => _label;

    /// <summary>Puts the caption on the HUD's Ships key, or takes the one already there.</summary>
    /// <exception cref="ArgumentNullException">No HUD or no shell.</exception>
    /// <exception cref="InvalidOperationException">The HUD has no Ships key, or the key has no picture.</exception>
    public static DivuvoShipsButtonLabel Install(DivuvoHudView hud, DivuvoReferenceHudView shell)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(shell);
        if (hud.MainView?.ButtonOf(DivuvoHudMainControl.Ships) is not { IsDestroyed: false } ships)
        {
            throw new InvalidOperationException("HUD has no Ships button to name");
        }

        if (ships.Transform.Find("Icon") is not RectTransform icon)
        {
            throw new InvalidOperationException("The Ships button has no icon");
        }

        DivuvoShipsButtonLabel component = ships.GameObject.GetComponent<DivuvoShipsButtonLabel>() ?? ships.GameObject.AddComponent<DivuvoShipsButtonLabel>();
        component._shell = shell;
        component._icon = icon;
        if (component._label is null || component._label.IsDestroyed)
        {
            component._label = DivuvoClusterLabel.Create((RectTransform)ships.Transform, DivuvoHudResources.LoadAssetCatalog());
        }

        component._language = null;
        component.Step();
        return component;
    }

    protected override void LateUpdate() => Step();

    protected override void OnDestroy()
    {
        if (_label is { IsDestroyed: false } label)
        {
            Destroy(label.GameObject);
        }

        _label = null;
    }

    private void Step()
    {
        if (_label is null || _label.IsDestroyed)
        {
            return;
        }

        string language = ReferenceUiText.LanguageCode;
        if (!string.Equals(language, _language, StringComparison.Ordinal))
        {
            _language = language;
            _label.Text = ReferenceUiText.T(TextKey);
        }

        DivuvoClusterLabel.Match(_label, _icon, _shell);
    }
}
