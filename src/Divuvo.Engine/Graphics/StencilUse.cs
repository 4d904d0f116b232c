namespace Divuvo.Engine.Graphics;

/// <summary>What a draw does with its target's stencil: nothing, mark where it lands, or land only where marked.</summary>
internal enum StencilUse
{
    Off,
    Mark,
    OnlyOverMarks,
}
