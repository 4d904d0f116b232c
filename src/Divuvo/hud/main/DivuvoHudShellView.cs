using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Main;

/// <summary>The main HUD's own keys beside the bar: the two quick tool slots, the screenshot key, the shipyard tile,
/// the worlds key and the frames-per-second readout. Writes only what differs.</summary>
public sealed class DivuvoHudShellView : Behaviour
{
    private DivuvoHudButtonView? _quickUpper, _quickLower, _shot, _shipyard, _worlds, _worldKey;
    private string _worldKeyLabel = string.Empty;
    private bool _worldKeyLit;
    private TextLabel? _fps;
    private int _fpsShown = int.MinValue;
    private int _upperTool = -1, _lowerTool = -1;

    public DivuvoHudButtonView? QuickUpper => _quickUpper;

    public DivuvoHudButtonView? QuickLower => _quickLower;

    public DivuvoHudButtonView? ShotButton => _shot;

    public DivuvoHudButtonView? ShipyardTile => _shipyard;

    public DivuvoHudButtonView? WorldsButton => _worlds;

    /// <summary>The world's own button (the eruption, the tide, the meteor); shown only in a world that has one.</summary>
    public DivuvoHudButtonView? WorldKey => _worldKey;

    public bool WorldKeyShown => _worldKey is not null && _worldKey.GameObject.ActiveSelf;

    public string WorldKeyLabel => _worldKeyLabel;

    public TextLabel? FpsReadout => _fps;

    public int UpperToolId => _upperTool;

    public int LowerToolId => _lowerTool;

    public bool FpsVisible => _fps is not null && _fps.GameObject.ActiveSelf;

    public void ConfigureReferences(DivuvoHudButtonView quickUpper, DivuvoHudButtonView quickLower, DivuvoHudButtonView shot,
        DivuvoHudButtonView shipyard, DivuvoHudButtonView worlds, TextLabel fps)
    {
        _quickUpper = quickUpper;
        _quickLower = quickLower;
        _shot = shot;
        _shipyard = shipyard;
        _worlds = worlds;
        _fps = fps;
    }

    public void ConfigureWorldKey(DivuvoHudButtonView worldKey) => _worldKey = worldKey;

    public void BindWorldKey(Action? press) => _worldKey?.Bind(null, null, press);

    /// <summary>Shows the world's button with its label, lit while its event runs; writes only what changed.</summary>
    public void ApplyWorldKey(bool shown, string label, bool lit)
    {
        if (_worldKey is null)
        {
            return;
        }
        if (_worldKey.GameObject.ActiveSelf != shown)
        {
            _worldKey.GameObject.SetActive(shown);
        }
        if (!string.Equals(label, _worldKeyLabel, StringComparison.Ordinal))
        {
            _worldKeyLabel = label;
            _worldKey.SetLabel(label);
        }
        if (lit != _worldKeyLit)
        {
            _worldKeyLit = lit;
            _worldKey.SetSelected(lit);
        }
    }

    public void Bind(Action? selectUpper, Action? selectLower, Action? shot, Action? shipyard, Action? worlds)
    {
        _quickUpper?.Bind(null, null, selectUpper);
        _quickLower?.Bind(null, null, selectLower);
        _shot?.Bind(null, null, shot);
        _shipyard?.Bind(null, null, shipyard);
        _worlds?.Bind(null, null, worlds);
    }

    /// <summary>The two docked tools with their pictures and labels; nothing is written for a pair already shown.</summary>
    public void ApplyDock(int upperTool, UiSprite? upperIcon, string upperLabel, int lowerTool, UiSprite? lowerIcon, string lowerLabel)
    {
        if (upperTool != _upperTool)
        {
            _upperTool = upperTool;
            _quickUpper?.SetIcon(upperIcon);
            _quickUpper?.SetLabel(upperLabel);
        }

        if (lowerTool != _lowerTool)
        {
            _lowerTool = lowerTool;
            _quickLower?.SetIcon(lowerIcon);
            _quickLower?.SetLabel(lowerLabel);
        }
    }

    public void SetSelectedTool(int toolId)
    {
        _quickUpper?.SetSelected(toolId == _upperTool);
        _quickLower?.SetSelected(toolId == _lowerTool);
    }

    public void SetFpsVisible(bool visible)
    {
        if (_fps is not null && _fps.GameObject.ActiveSelf != visible)
        {
            _fps.GameObject.SetActive(visible);
        }
    }

    /// <summary>The readout in whole frames per second; rewritten only when the number changes.</summary>
    public void SetFps(int framesPerSecond)
    {
        if (_fps is null || framesPerSecond == _fpsShown)
        {
            return;
        }

        _fpsShown = framesPerSecond;
        _fps.Text = framesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
    }
}
