namespace Divuvo.Prompts.Share;

/// <summary>What hands a share to the system. It answers with null when the share went out, else with why it did not;
/// it may report the app the player chose later, from any thread, through <see cref="DivuvoShareSheet.Answer"/>.</summary>
public interface IDivuvoShareBackEnd
{
    /// <summary>Shares the picture at <paramref name="path"/> with a line of <paramref name="text"/>.</summary>
    string? ShareImage(int sheet, string path, string text);

    /// <summary>Shares a text.</summary>
    string? ShareText(int sheet, string text);

    /// <summary>The text key of what the player is told once a text went out; none where the system's own sheet
    /// already shows where it goes.</summary>
    string? TextSentNoticeKey => null;
}
