using System.Text;

namespace Divuvo.Native;

/// <summary>Side-effect-free readers of the fixed text buffers and derived flags of the interface records.
/// Compiled into both sides so the library reads its own texts exactly as the game does.</summary>
public static partial class NativeApi
{
    /// <summary>UTF-8 text of a fixed buffer: the bytes before the first NUL among the first
    /// <paramref name="capacity"/> bytes, or all of them when none is NUL. A capacity below 1 gives "".</summary>
    public static unsafe string ReadCString(byte* buffer, int capacity)
    {
        if (buffer == null || capacity < 1)
        {
            return string.Empty;
        }

        var bytes = new ReadOnlySpan<byte>(buffer, capacity);
        int end = bytes.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? bytes : bytes[..end]);
    }

    public unsafe partial struct BuildInfo
    {
        public const int CoreContractIdCapacity = 65;
        public const int NativeBuildIdCapacity = 129;

        public string ReadCoreContractId()
        {
            fixed (byte* text = CoreContractId)
            {
                return ReadCString(text, CoreContractIdCapacity);
            }
        }

        public string ReadNativeBuildId()
        {
            fixed (byte* text = NativeBuildId)
            {
                return ReadCString(text, NativeBuildIdCapacity);
            }
        }
    }

    public unsafe partial struct ElectricalControlDescriptor
    {
        public const int LabelCapacity = 64;

        public string ReadLabel()
        {
            fixed (byte* text = Label)
            {
                return ReadCString(text, LabelCapacity);
            }
        }
    }

    public partial struct ShipLightControlDescriptor
    {
        /// <summary>A lamp-only control whose classification the library proved on the electrical graph.</summary>
        public readonly bool IsSourceGraphProvenPureLamp =>
            Classification == ShipLightControlClassification.PureLamp
            && (Flags & (ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible))
                == (ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible)
            && AffectedLampCount != 0
            && AffectedNonLampSinkCount == 0;
    }

    public partial struct TowState
    {
        /// <summary>True when the tow has any of the given state bits.</summary>
        public readonly bool Has(TowFlags flags) => (Flags & (uint)flags) != 0;
    }

    public partial struct AirBubblePresentationInfo
    {
        public readonly AirBubbleShipPresentationInfo GetShip(uint shipId) => shipId switch
        {
            0 => Ship0,
            1 => Ship1,
            _ => throw new ArgumentOutOfRangeException(nameof(shipId), shipId, "Air-bubble presentation describes ships 0 and 1"),
        };
    }
}
