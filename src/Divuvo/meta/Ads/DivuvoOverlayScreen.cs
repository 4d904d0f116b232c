namespace Divuvo.Meta.Ads;

/// <summary>Counts the game-drawn full-screen screens (the video screen, the consent dialog) that are up. While one
/// is, the world's pointer and back-key input is theirs.</summary>
public static class DivuvoOverlayScreen
{
    private static int s_open;

    public static bool AnyOpen => s_open > 0;

    public static void Opened() => s_open++;

    public static void Closed() => s_open = Math.Max(0, s_open - 1);
}
