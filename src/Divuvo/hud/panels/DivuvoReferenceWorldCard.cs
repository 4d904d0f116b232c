using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Panels;

/// <summary>One card of the world panel as it was dressed: its name's text key, its key, its text, its outline and
/// check mark (shown only in the undressed look; null when the key has none) and its picture.</summary>
public sealed record DivuvoReferenceWorldCard(string Key, Button Button, TextLabel? Label, Image? Border, Image? Check, Image? Icon);
