using Divuvo.Features;

namespace Divuvo.Tools;

/// <summary>The newer managed tools occupy one contiguous block of selections, so their per-tool tables are plain
/// arrays indexed from the first of them.</summary>
public static class DivuvoNewTools
{
    public const int First = (int)DivuvoToolSelection.AcidCloud;
    public const int Last = (int)DivuvoToolSelection.Anchor;
    public const int Count = Last - First + 1;

    public static bool Is(DivuvoToolSelection selection) => (int)selection is >= First and <= Last;

    public static int Index(DivuvoToolSelection selection) => (int)selection - First;
}
