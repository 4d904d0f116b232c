using Divuvo.Engine.Storage;

namespace Divuvo.Quality;

/// <summary>The rules of graphics quality: the stored choice, the tier Auto resolves to from the machine's facts, and
/// the fixed profile of each tier.</summary>
public static class DivuvoGraphicsQuality
{
    public const string SelectionPreferenceKey = "DivuvoMvp.Graphics.Selection.v1";

    private static readonly DivuvoGraphicsProfile LowProfile =
        new(DivuvoGraphicsTier.Low, 60, 2, 0, false, DivuvoRenderDetail.Detailed, DivuvoRenderDetail.Basic, false, false, -0.35f, 512, 384, 3);

    private static readonly DivuvoGraphicsProfile BalancedProfile =
        new(DivuvoGraphicsTier.Balanced, 60, 1, 2, true, DivuvoRenderDetail.Detailed, DivuvoRenderDetail.Basic, false, true, -0.35f, 2048, 2048, 1);

    private static readonly DivuvoGraphicsProfile HighProfile =
        new(DivuvoGraphicsTier.High, 60, 0, 4, true, DivuvoRenderDetail.Detailed, DivuvoRenderDetail.Detailed, true, true, -0.35f, 4096, 4096, 1);

    private static readonly DivuvoGraphicsProfile BatterySaverProfile =
        new(DivuvoGraphicsTier.BatterySaver, 30, 2, 0, false, DivuvoRenderDetail.Basic, DivuvoRenderDetail.Basic, false, false, 0f, 256, 256, 4);

    /// <summary>The stored choice; absent or not a defined choice is Auto.</summary>
    public static DivuvoGraphicsSelection LoadSelection(Preferences preferences)
    {
        int value = preferences.GetInt(SelectionPreferenceKey, 0);
        return Enum.IsDefined((DivuvoGraphicsSelection)value) ? (DivuvoGraphicsSelection)value : DivuvoGraphicsSelection.Auto;
    }

    public static void SaveSelection(Preferences preferences, DivuvoGraphicsSelection selection)
    {
        preferences.SetInt(SelectionPreferenceKey, (int)selection);
        preferences.Save();
    }

    /// <summary>Auto → Low → Balanced → High → Battery Saver → Auto.</summary>
    public static DivuvoGraphicsSelection NextSelection(DivuvoGraphicsSelection selection) => selection switch
    {
        DivuvoGraphicsSelection.Auto => DivuvoGraphicsSelection.Low,
        DivuvoGraphicsSelection.Low => DivuvoGraphicsSelection.Balanced,
        DivuvoGraphicsSelection.Balanced => DivuvoGraphicsSelection.High,
        DivuvoGraphicsSelection.High => DivuvoGraphicsSelection.BatterySaver,
        _ => DivuvoGraphicsSelection.Auto,
    };

    public static DivuvoGraphicsQualityState Resolve(DivuvoGraphicsSelection selection, in DivuvoGraphicsDeviceSnapshot device) => selection switch
    {
        DivuvoGraphicsSelection.Auto => new(selection, ResolveAutomaticTier(device)),
        DivuvoGraphicsSelection.Low => new(selection, DivuvoGraphicsTier.Low),
        DivuvoGraphicsSelection.Balanced => new(selection, DivuvoGraphicsTier.Balanced),
        DivuvoGraphicsSelection.BatterySaver => new(selection, DivuvoGraphicsTier.BatterySaver),
        _ => new(selection, DivuvoGraphicsTier.High),
    };

    /// <summary>Low on a small machine or one whose driver draws on the processor; otherwise High when enough of its
    /// facts are generous, else Balanced. An unknown fact (0) never makes a machine Low and earns no point.</summary>
    public static DivuvoGraphicsTier ResolveAutomaticTier(in DivuvoGraphicsDeviceSnapshot device)
    {
        // A desktop may have no graphics card at all: the rule's facts (memory, cores, shader level, texture size) then
        // describe the processor's emulation, which reports a modern level and a large texture size while it draws the
        // High tier at about 25 frames a second. Low is the tier that holds its frame rate there.
        if (device.SoftwareRenderer)
        {
            return DivuvoGraphicsTier.Low;
        }

        bool ios = device.Platform == DivuvoGraphicsDeviceSnapshot.IosPlatform;
        if (device.SystemMemoryMb >= 1 && device.SystemMemoryMb <= (ios ? 3072 : 4096))
        {
            return DivuvoGraphicsTier.Low;
        }

        if (device.ProcessorCount is >= 1 and <= 4 || device.GraphicsShaderLevel is >= 1 and <= 34 || device.MaxTextureSize is >= 1 and <= 4095)
        {
            return DivuvoGraphicsTier.Low;
        }

        int score = (device.MaxTextureSize >= 8192 ? 1 : 0) + (device.GraphicsShaderLevel > 44 ? 1 : 0) + (device.ProcessorCount > 7 ? 1 : 0)
            + (device.GraphicsMemoryMb >= 2048 ? 1 : 0);
        score += ios
            ? (device.SystemMemoryMb >= 5632 ? 2 : 0)
            : device.SystemMemoryMb >= 7168 ? 2 : device.SystemMemoryMb >= 5632 ? 1 : 0;
        return score > 4 ? DivuvoGraphicsTier.High : DivuvoGraphicsTier.Balanced;
    }

    public static DivuvoGraphicsProfile GetProfile(DivuvoGraphicsTier tier) => tier switch
    {
        DivuvoGraphicsTier.Low => LowProfile,
        DivuvoGraphicsTier.Balanced => BalancedProfile,
        DivuvoGraphicsTier.BatterySaver => BatterySaverProfile,
        _ => HighProfile,
    };
}
