using Divuvo.Hud.Panels;

namespace Divuvo.Hud.Helm;

/// <summary>
/// What the ship control panel's state is built from between refreshes: the system slots (the array grows and never
/// shrinks; only its first <see cref="Count"/> entries are valid), the control state revision each slot's value text
/// was built from, the key that keeps them (session, ship registry revision, selected ship, descriptor count), and
/// the signature and revision of the last state handed to the panel.
/// </summary>
internal sealed class DivuvoShipControlSlots
{
    private DivuvoHudShipSystemState[] _states = [];
    private ulong[] _stateRevisions = [];

    public DivuvoHudShipSystemState[] States => _states;

    public ulong[] StateRevisions => _stateRevisions;

    public ulong CacheSessionId { get; private set; }

    public ulong CacheRegistryRevision { get; private set; }

    public uint CacheShipId { get; private set; } = uint.MaxValue;

    public int CacheDescriptorCount { get; private set; } = -1;

    public int Count { get; set; }

    public ulong Signature { get; private set; }

    /// <summary>The revision handed to the panel; 0 until the first state was worked out.</summary>
    public ulong Revision { get; private set; }

    /// <summary>True when the key is the stored one (the slots may be reused); otherwise stores it and forgets the slots.</summary>
    public bool Keep(ulong sessionId, ulong registryRevision, uint shipId, int descriptorCount)
    {
        if (sessionId == CacheSessionId && registryRevision == CacheRegistryRevision && shipId == CacheShipId && descriptorCount == CacheDescriptorCount)
        {
            return true;
        }

        CacheSessionId = sessionId;
        CacheRegistryRevision = registryRevision;
        CacheShipId = shipId;
        CacheDescriptorCount = descriptorCount;
        Count = 0;
        return false;
    }

    /// <summary>Grows both arrays to the smallest power of two that holds <paramref name="required"/> (at least 1).</summary>
    public void EnsureCapacity(int required)
    {
        if (_states.Length >= required)
        {
            return;
        }

        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, required));
        Array.Resize(ref _states, size);
        Array.Resize(ref _stateRevisions, size);
    }

    /// <summary>The revision for a state of <paramref name="signature"/>: 1 the first time, one more each time the
    /// signature moves (never 0), the same while it stays.</summary>
    public ulong Advance(ulong signature)
    {
        if (Revision == 0)
        {
            Signature = signature;
            Revision = 1;
        }
        else if (signature != Signature)
        {
            Signature = signature;
            Revision = Revision == ulong.MaxValue ? 1 : Revision + 1;
        }

        return Revision;
    }
}
