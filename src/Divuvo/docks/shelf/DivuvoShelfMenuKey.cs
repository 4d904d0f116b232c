using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Docks.Shelf;

/// <summary>One key of a shelf card's menu: its fill, glyph and word.</summary>
public sealed record DivuvoShelfMenuKey(Button Button, Image Fill, Image Glyph, TextLabel Word);
