using System.Numerics;
using Divuvo.Docks;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Docks;

/// <summary>Pages a dock's card row as a player does with no page arrows: drags it sideways with the mouse.</summary>
internal static class DockRowDrag
{
    /// <summary>Drags the row of <paramref name="sheet"/> leftwards by half its width, stopping before letting go so the
    /// row does not glide past a card, and waits for the row to rest further on, failing after a minute of real time.</summary>
    public static void PageOn(HostHarness harness, HudPointer pointer, DivuvoDockSheet sheet)
    {
        float before = sheet.Scroll.HorizontalNormalizedPosition;
        Span<Vector3> corners = stackalloc Vector3[4];
        sheet.Viewport.GetWorldCorners(corners);
        float y = (corners[0].Y + corners[2].Y) / 2f;
        float width = corners[2].X - corners[0].X;
        pointer.Drag(new Vector2(corners[0].X + (0.75f * width), y), new Vector2(corners[0].X + (0.25f * width), y),
            () => sheet.Scroll.Velocity.LengthSquared() < 1f);
        harness.RunUntil(() => sheet.Scroll.Velocity.LengthSquared() < 1f, "the dragged row at rest");
        Assert.True(sheet.Scroll.HorizontalNormalizedPosition > before + 1e-3f || before >= 0.999f,
            $"the drag left the row at {sheet.Scroll.HorizontalNormalizedPosition}, from {before}");
    }
}
