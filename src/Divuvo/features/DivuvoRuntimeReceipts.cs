/*
 * Judges a runtime command receipt and turns its numeric codes into text for logging. Acceptance
 * needs both the core's disposition and an Ok native result, so either one alone is not success.
 * The rejection line passes its three codes through the name methods, which hold no state and fall
 * back to plain digits for codes they don't know.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>How the game reads the runtime's answers to its commands, and the names their log lines use.</summary>
public static class DivuvoRuntimeReceipts
{
    /// <summary>
    /// Must stay equal to the code that RuntimeReceiptDispositionName spells "CoreAccepted".
    /// </summary>
    private const uint ReceiptCoreAccepted = 1;

    /// <summary>The library's core took the command and it succeeded.</summary>
    public static bool RuntimeWorldCoreAccepted(in RuntimeCommandReceipt receipt) =>
        receipt.Disposition == ReceiptCoreAccepted && receipt.NativeResult == (uint)Result.Ok;

    /// <summary>
    /// Logs without testing the receipt, so the caller decides first that it was rejected.
    /// </summary>
    public static void LogRuntimeWorldRejection(in RuntimeCommandReceipt receipt) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_RUNTIME_WORLD_REJECTED kind={RuntimeCommandKindName(receipt.CommandKind)} sequence={receipt.CommandSequence} tick={receipt.BoundaryTick} disposition={RuntimeReceiptDispositionName(receipt.Disposition)} result={ResultName(receipt.NativeResult)}"));

    /// <summary>
    /// Result must stay int-backed: Enum.IsDefined throws when the value's type differs from the
    /// enum's underlying type.
    /// </summary>
    public static string ResultName(uint result) =>
        Enum.IsDefined(typeof(Result), (int)result) ? ((Result)(int)result).ToString() : result.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An unlisted code keeps its number, so 5 gives "5".
    /// </summary>
    public static string RuntimeReceiptDispositionName(uint disposition) => disposition switch
    {
        1 => "CoreAccepted",
        2 => "CoreRejected",
        3 => "Cancelled",
        4 => "StaleTarget",
        _ => disposition.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Codes 9 to 63 have no name: 9 gives "9", while 64 gives "EnvironmentConfig".
    /// </summary>
    public static string RuntimeCommandKindName(uint kind) => kind switch
    {
        1 => "Tool",
        2 => "VisibleWorld",
        3 => "Setting",
        4 => "Electrical",
        5 => "Pause",
        6 => "Background",
        7 => "Quiesce",
        8 => "Resume",
        64 => "EnvironmentConfig",
        65 => "EnvironmentPreset",
        66 => "DaylightCycle",
        67 => "SkyTimeOverride",
        68 => "WorldExperience",
        69 => "HeroWave",
        70 => "PlayerBigWave",
        71 => "ExperienceWave",
        72 => "ExperienceTsunami",
        73 => "RogueWave",
        74 => "Tsunami",
        75 => "Storm",
        76 => "Npc",
        77 => "Ship",
        78 => "AttachmentConfigure",
        _ => kind.ToString(CultureInfo.InvariantCulture),
    };
}
