using Divuvo.Engine.Core;

namespace Divuvo.Meta.Ads;

/// <summary>Counts the game-drawn full-screen screens (the video screen, the consent dialog) that are up. While one
/// is, the world's pointer and back-key input is theirs. The count is the running app's: a screen up in one game never
/// holds another's input (the tests run games side by side on their own threads).</summary>
public static class DivuvoOverlayScreen
{
    private sealed class OpenScreens
    {
        public int Count;
    }

    private static readonly AppLocal<OpenScreens> s_open = new();

    public static bool AnyOpen => s_open.Value.Count > 0;

    public static void Opened() => s_open.Value.Count++;

    public static void Closed()
    {
        OpenScreens open = s_open.Value;
        open.Count = Math.Max(0, open.Count - 1);
    }
}
