namespace Divuvo.Engine.UI.Text;

/// <summary>
/// One character after markup: its size (a factor of the label's size, or an absolute size
/// when <see cref="SizeIsAbsolute"/>), its colour when a tag set one, and bold.
/// </summary>
public readonly record struct StyledChar(char Char, float Size, bool SizeIsAbsolute, UiColor32 Color, bool HasColor, bool Bold);
