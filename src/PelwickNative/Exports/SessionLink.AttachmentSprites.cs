using System.Numerics;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The effect sprites of a snapshot: the smoke of the effects, then one sprite for every bomb, stress meter
/// and pin fixed to a ship, standing on its point so that it rides with the ship. The game draws them from the
/// sprite atlas like any other sprite and knows a lying bomb by its picture group.</summary>
internal sealed partial class SessionLink
{
    /// <summary>Picture groups of the attached devices in the sprite atlas.</summary>
    public const uint VoidBombGroup = 1, FoamBombGroup = 5, ContactBombGroup = 6, TriggerBombGroup = 11, FuseBombGroup = 16;
    public const uint PinGroup = 8, StressMeterGroup = 9;

    /// <summary>A device's sprite is at least this much larger than its picture, and grows with the height of the
    /// world the player sees so that it keeps about the same size on screen however far the camera is pulled out:
    /// the player has to find a bomb to tap it.</summary>
    private const float LeastDeviceScale = 1.25f, MostDeviceScale = 8f, DeviceScalePerViewMetre = 0.02f;

    private readonly GenericTextureRenderSpec[] _sprites = new GenericTextureRenderSpec[Simulation.Effects.WorldEffects.SmokeCapacity + AttachmentCapacity];
    private int _spriteCount;
    private int _ephemeralSpriteCount;
    private ulong _spriteHash = Fnv1a.OffsetBasis;
    private ulong _spritesSnapshotId;

    /// <summary>The sprites of the published snapshot (smoke first, then the attached devices).</summary>
    public ReadOnlySpan<GenericTextureRenderSpec> Sprites
    {
        get
        {
            ComposeSprites();
            return _sprites.AsSpan(0, _spriteCount);
        }
    }

    public int EphemeralSpriteCount
    {
        get
        {
            ComposeSprites();
            return _ephemeralSpriteCount;
        }
    }

    public ulong SpriteHash
    {
        get
        {
            ComposeSprites();
            return _spriteHash;
        }
    }

    /// <summary>The device group of an attachment, with its flags; false for a gadget the atlas has no picture for.</summary>
    public static bool TryDeviceGroup(AttachmentKind kind, AttachmentGadgetType gadget, out uint group, out GenericTextureFlags flags)
    {
        flags = GenericTextureFlags.Gadget;
        group = kind == AttachmentKind.Pin ? PinGroup : gadget switch
        {
            AttachmentGadgetType.VoidBomb => VoidBombGroup,
            AttachmentGadgetType.FoamBomb => FoamBombGroup,
            AttachmentGadgetType.ContactBomb => ContactBombGroup,
            AttachmentGadgetType.TriggerBomb => TriggerBombGroup,
            AttachmentGadgetType.FuseBomb => FuseBombGroup,
            AttachmentGadgetType.StressMeter => StressMeterGroup,
            _ => uint.MaxValue,
        };
        if (group is PinGroup or StressMeterGroup)
        {
            flags = GenericTextureFlags.PinOrProbe;
        }

        return group != uint.MaxValue;
    }

    // Built once per snapshot, on the first read: every change of the attachments publishes a new snapshot.
    private void ComposeSprites()
    {
        SimulationSnapshot s = Core.Published;
        if (_spritesSnapshotId == s.SnapshotId && _spritesSnapshotId != 0)
        {
            return;
        }

        Simulation.Effects.EffectFrame fx = s.Effects;
        int n = fx.SmokeCount;
        fx.Smoke.AsSpan(0, n).CopyTo(_sprites);
        // Each ship's devices follow its smoke in the numbering of its sprites.
        Span<uint> ordinals = stackalloc uint[2];
        for (int i = 0; i < n; i++)
        {
            if (_sprites[i].ShipId < 2)
            {
                ordinals[(int)_sprites[i].ShipId]++;
            }
        }

        float scale = float.IsFinite(s.VisibleHeight) ? Math.Clamp(s.VisibleHeight * DeviceScalePerViewMetre, LeastDeviceScale, MostDeviceScale) : LeastDeviceScale;
        foreach (Attachment a in _attachments)
        {
            if (a.ShipId > 1 || PublishedShip(a.ShipId) is not { } ship || a.PointIndex >= ship.Positions.Length
                || (ship.Flags[a.PointIndex] & PointFlags.Destroyed) != 0 || !TryDeviceGroup(a.Kind, a.GadgetType, out uint group, out GenericTextureFlags flags))
            {
                continue;
            }

            Vector2 at = ship.Positions[a.PointIndex];
            _sprites[n++] = new GenericTextureRenderSpec
            {
                TextureGroup = group,
                TextureFrameIndex = DeviceFrame(a),
                SourceMode = (uint)GenericTextureSourceMode.ExplicitFrame,
                Flags = (uint)flags,
                PlaneId = 0f,
                VariantSeed = 0f,
                PositionX = at.X,
                PositionY = at.Y,
                Scale = scale,
                TurnRad = 0f,
                Alpha = 1f,
                SourceOrdinal = ordinals[(int)a.ShipId]++,
                ShipId = a.ShipId,
            };
        }

        _spriteCount = n;
        _ephemeralSpriteCount = fx.SmokeCount;
        _spriteHash = Fnv1a.Hash<GenericTextureRenderSpec>(_sprites.AsSpan(0, n));
        _spritesSnapshotId = s.SnapshotId;
    }

    /// <summary>Frame 1 is the picture with its lamp lit: a fuse bomb's lamp blinks faster as its fuse burns down,
    /// a remote bomb's receiver blinks slowly; every other device shows frame 0.</summary>
    private uint DeviceFrame(in Attachment a)
    {
        ulong tick = Core.CompletedTick;
        const ulong second = (ulong)SimulationConstants.TicksPerSecond;
        switch (a.GadgetType)
        {
            case AttachmentGadgetType.FuseBomb when a.Kind == AttachmentKind.Gadget:
                _bombPlacedTicks.TryGetValue((a.Slot, a.Generation), out ulong placed);
                ulong burnt = tick > placed ? tick - placed : 0;
                ulong period = burnt < 2 * second ? second / 2 : second / 8;
                return (uint)(burnt / period % 2);
            case AttachmentGadgetType.TriggerBomb or AttachmentGadgetType.VoidBomb when a.Kind == AttachmentKind.Gadget:
                return tick % second < second / 4 ? 1u : 0u;
            default:
                return 0;
        }
    }
}
