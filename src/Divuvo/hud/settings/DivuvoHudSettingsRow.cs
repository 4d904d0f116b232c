using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Settings;

/// <summary>One row of the settings sheet: its key, its button (the row itself), its title, the value on the right
/// and, for a switch, the track and knob; a choice row also has a line under its title that says what the choice does.</summary>
public sealed record DivuvoHudSettingsRow(string Key, Button Button, TextLabel Label, TextLabel? Value, Image? ToggleTrack, RectTransform? ToggleThumb,
    TextLabel? Note = null);
