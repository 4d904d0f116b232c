using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools.Anchor;

// What the player sees and feels of the tow: its moments once the picture reaches their tick, the passengers' jolt
// when the anchor takes hold, and the drawing of hatch, chain and anchor.
internal sealed partial class DivuvoPlaneAnchor
{
    public const float JoltSeconds = 0.35f, BraceSeconds = 0.5f, CheerSeconds = 1.6f;

    public const string AnchorTextureResource = "Plane/plane_anchor";

    private DivuvoPlaneAnchorView? _view;
    private Texture2D? _atlas;
    private DivuvoPlaneAnchorAudio? _audio;
    private bool _ancViewFailed;
    private int _shakes, _jolts;
    private readonly List<float> _ancSeaHits = new(DivuvoPlaneAnchorView.MaxSeaHits);

    /// <summary>Rings the sea at a point with a power (0.4 to 1.6); none when not given (a headless test).</summary>
    public Func<Vector2, float, bool>? SeaRing { get; set; }

    private void Ring(float x, float power) => SeaRing?.Invoke(new Vector2(x, SeaAt(x)), Math.Clamp(power, 0.4f, 1.6f));

    /// <summary>The sea's answer to the anchor: its bursts, plough water and furrow.</summary>
    internal DivuvoPlaneAnchorWater Water => _water;

    /// <summary>The drawing, once it was made (null in a headless test that never drew).</summary>
    internal DivuvoPlaneAnchorView? View => _view;

    /// <summary>The anchor's sounds, once the anchor's look was made.</summary>
    internal DivuvoPlaneAnchorAudio? Audio => _audio;

    /// <summary>Camera shakes the tow's moments asked for; times the passengers were jolted.</summary>
    public (int Shakes, int Jolts) Felt => (_shakes, _jolts);

    public (bool Bite, bool Snap, bool Arrest, bool Release) Shown => (_ancBiteShown, _ancSnapShown, _ancArrestShown, _ancReleaseShown);

    /// <summary>Makes the drawing when it is missing; a drawing that cannot be made leaves the tool working, undrawn.</summary>
    public void EnsureAnchorLook()
    {
        if (_audio is null)
        {
            try
            {
                _audio = new DivuvoPlaneAnchorAudio();
            }
            catch (Exception e)
            {
                // Tried again at the next drop.
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR_AUDIO_UNAVAILABLE " + e.Message);
            }
        }

        if (_world?.Shaders is not null && _atlas is null)
        {
            // Asked again at every look while it is missing.
            if (_world.Resources.Exists(AnchorTextureResource))
            {
                _atlas = Texture2D.Load(_world.Resources, AnchorTextureResource);
                _atlas.FilterMode = FilterMode.Bilinear;
                _atlas.WrapMode = TextureWrapMode.Clamp;
            }
            else
            {
                Log.Warning("DIVUVO_MVP_PLANE_ANCHOR_TEXTURE_MISSING " + AnchorTextureResource);
            }
        }

        // In a window the drawing needs its atlas; a headless test builds its quads without one.
        if (_view is not null || _ancViewFailed || (_world?.Shaders is not null && _atlas is null))
        {
            return;
        }

        try
        {
            _view = new DivuvoPlaneAnchorView(_world?.Shaders, _atlas);
        }
        catch (Exception e)
        {
            _ancViewFailed = true;
            Log.Error("DIVUVO_MVP_PLANE_ANCHOR_VIEW_FAULT " + e);
        }
    }

    /// <summary>The ticks the picture shows (the pair the plane is drawn between and the share from one to the other);
    /// the completed tick when the plane is drawn undelayed, or in a headless test.</summary>
    private (ulong Previous, ulong Current, float Alpha) PresentedTicks =>
        !_tow.HasSession ? (0, 0, 1f) : _world?.PresentedTicks ?? (_tow.CompletedTick, _tow.CompletedTick, 1f);

    /// <summary>The tick the picture shows: a moment of the tow is presented once it is reached.</summary>
    private ulong PresentedTick => PresentedTicks.Current;

    /// <summary>Each moment of the tow is presented once, when the picture reaches the tick it happened at.</summary>
    public void AnchorMoments()
    {
        ulong t = PresentedTick;
        if (_ancBites > 0 && !_ancBiteShown && _ancBiteAt >= 0 && t >= _ancBiteTick)
        {
            _ancBiteShown = true;
            // The column rises where the anchor went in, not where it has been dragged to since.
            if (AnchorSampleAt(_ancBiteTick, out AnchorSample bite))
            {
                _water.Bite(bite.At.X, SeaAt(bite.At.X));
                Ring(bite.At.X, 1.6f);
            }

            _audio?.Splash();
        }

        if (_ancSnaps > 0 && !_ancSnapShown && _ancSnapAt >= 0 && t >= _ancSnapTick)
        {
            _ancSnapShown = true;
            if (_view is not null)
            {
                // The sea answers where the player sees the anchor take hold: under the drawn crown.
                _view.ChainSnap(1f);
                float crownX = float.IsFinite(_view.CrownNow.X) ? _view.CrownNow.X : _ancAt.X;
                _water.Snap(crownX, SeaAt(crownX), _ancDir);
            }

            _audio?.ChainRun(false);
            _audio?.Snap();
            Shake(3f);
            _body.Camera?.PlaneToolsRecoilNow(_ancDir * -2.2f);
            _world?.Haptic();
        }

        if (_ancArrests > 0 && !_ancArrestShown && _ancArrestAt >= 0 && t >= _ancArrestTick)
        {
            _ancArrestShown = true;
            _view?.ChainSnap(0.45f);
            _audio?.ChainRun(false);
            _audio?.Arrest();
            Shake(1.2f);
        }

        if (_ancReleases > 0 && !_ancReleaseShown && _ancReleaseAt >= 0 && _ancReleaseTick > 0 && t >= _ancReleaseTick)
        {
            _ancReleaseShown = true;
            switch (_ancReleaseWhy)
            {
                case "tap":
                    _audio?.Release(1f);
                    _view?.Sparks(_ancTop);
                    _world?.Haptic();
                    _body.Cheer(_body.Centre.X, CheerSeconds);
                    break;
                case "parted":
                    _audio?.Snap();
                    _audio?.Release(0.7f);
                    Shake(2.2f);
                    _world?.Haptic();
                    break;
                case "round":
                    break;
                default:
                    _audio?.Release(0.5f);
                    break;
            }
        }
    }

    private void Shake(float size)
    {
        _shakes++;
        _body.Camera?.PlaneToolsShakeNow(size);
    }

    /// <summary>While the anchor holds and the player has seen it take hold, the passengers brace; in the first
    /// moments of the hold they are jolted about for what is left of the jolt.</summary>
    public void AnchorPeople()
    {
        if (!_body.Game || !_ancSnapShown || _ancStage != AnchorStage.Out || !_ancHolding)
        {
            return;
        }

        ulong t = PresentedTick;
        float x = t > _ancSnapTick ? (t - _ancSnapTick) / 64f : 0f;
        if (x < JoltSeconds)
        {
            _body.Jolt(JoltSeconds - x);
            _jolts++;
        }

        _body.Brace(BraceSeconds);
    }

    /// <summary>The anchor's loops: the plough while the anchor holds the plane in the sea (louder the faster the
    /// plane drags it), the chain while it pays out (unlocked, braking, or paying out again before it is wet).</summary>
    public void AnchorSounds(float dt)
    {
        if (_audio is null)
        {
            return;
        }

        if (_ancStage != AnchorStage.Out)
        {
            _audio.Step(dt, false, 0f, false, 0f, false);
            return;
        }

        bool ploughing = _ancHolding && _ancSnapShown;
        float level = ploughing ? Math.Clamp(MathF.Max(_body.Velocity.X, 0f) / 60f, 0f, 1f) : 0f;
        bool paying = !_ancLocked || _ancBraking || (_ancRepaying && !_ancWet);
        float run = paying ? Math.Clamp(MathF.Max(_ancBraking ? 12f : 0f, _ancPayRate) / 30f, 0f, 1f) : 0f;
        _audio.Step(dt, ploughing, level, paying, run, _ancHolding);
    }

    /// <summary>What is drawn now: the chain's top at the hatch where the plane is drawn, the anchor from the tow's
    /// history at the presented tick (1 m under the hatch until the first tow state is on screen).</summary>
    public bool AnchorDrawnState(out Vector2 top, out Vector2 at, out float chain, out bool taut, out bool wet)
    {
        top = at = Vector2.Zero;
        chain = _ancChain;
        taut = _ancTaut;
        wet = _ancWet;
        bool hatchSeen = _ancHatch >= 0 && _body.DrawnPoint(_ancHatch, out top);
        (ulong p, ulong c, float a) = PresentedTicks;
        if (_ancStage == AnchorStage.Out && _ancHistoryCount > 0 && AnchorSampleAt(c, out AnchorSample s))
        {
            // Between the two ticks the plane is drawn between, as far as it is drawn from one to the other.
            AnchorSample before = p != c && AnchorSampleAt(p, out AnchorSample older) ? older : s;
            at = Vector2.Lerp(before.At, s.At, a);
            chain = before.Chain + ((s.Chain - before.Chain) * a);
            taut = s.Taut;
            wet = s.Wet;
            Vector2 hatch = Vector2.Lerp(before.Hatch, s.Hatch, a);
            if (!hatchSeen)
            {
                top = hatch;
            }
            else
            {
                // The picture's hatch may sit a little off the tow's: the anchor keeps its place under the chain.
                at += top - hatch;
            }

            if (s.Tick > c + 2)
            {
                at = top + new Vector2(0f, -1f);
            }

            return true;
        }

        if (hatchSeen)
        {
            at = top + new Vector2(0f, -1f);
            return _ancStage is AnchorStage.Hatch or AnchorStage.Out;
        }

        return false;
    }

    private void StepView(float dt)
    {
        float daylight = 1f;
        Vector4 night = Vector4.One;
        if (_world is not null)
        {
            daylight = _world.Daylight(out night);
        }

        // The anchor ploughs, as drawn, while its chain is taut in the water and the hold has been seen.
        bool drawn = AnchorDrawnState(out Vector2 top, out Vector2 end, out float chain, out bool taut, out bool wet);
        bool isOut = _ancStage == AnchorStage.Out && drawn;
        bool ploughing = isOut && taut && wet && _ancSnapShown;
        bool low = _world?.LowTier ?? false;
        _water.LowTier = low;
        Vector2 crown = _view?.CrownNow ?? _ancAt;
        _water.Step(dt, ploughing, crown, _body.Velocity.X, _seaAt, daylight, night);
        if (_view is null)
        {
            return;
        }

        float open = _ancStage switch
        {
            AnchorStage.Hatch => Math.Clamp((_ancClock - _ancHatchAt) / AnchorHatchSeconds, 0f, 1f),
            AnchorStage.Out => 1f,
            AnchorStage.Released => _ancClock - _ancReleasedClock < 0.7f ? 1f : Math.Clamp(1f - ((_ancClock - _ancReleasedClock - 0.7f) / 0.4f), 0f, 1f),
            _ => 0f,
        };
        bool hatchShown = _ancStage != AnchorStage.None && !_body.Impacted && _ancHatch >= 0 && _body.DrawnPoint(_ancHatch, out _)
            && (_ancStage != AnchorStage.Released || _ancClock - _ancReleasedClock < 1.2f);
        Vector2 hatch = Vector2.Zero;
        if (hatchShown)
        {
            _body.DrawnPoint(_ancHatch, out hatch);
        }

        _view.LowTier = low;
        _view.Step(dt, hatchShown, hatch, open, isOut, top, end, chain, taut, ploughing, Tension, _seaAt);
        bool ends = AnchorPlaneEnds(out Vector2 tail, out Vector2 nose);
        _view.PlaneMask(ends && !_body.Impacted, tail, nose);
        _ancSeaHits.Clear();
        _view.TakeSeaHits(_ancSeaHits);
        foreach (float x in _ancSeaHits)
        {
            Ring(x, 0.7f);
        }

        _body.Camera?.AnchorRingAt(isOut ? _view.CrownNow : new Vector2(float.NaN));
    }

    /// <summary>The fuselage's drawn ends the chain is hidden between: false unless both are drawn and lie between
    /// 30 and 90 m apart along x (a plane the length of the airliner).</summary>
    public bool AnchorPlaneEnds(out Vector2 tail, out Vector2 nose) =>
        _body.DrawnEnds(out tail, out nose) && MathF.Abs(nose.X - tail.X) is > AnchorMaskLeast and < AnchorMaskMost;

    public const float AnchorMaskLeast = 30f, AnchorMaskMost = 90f;

    public void Draw() => _view?.Draw(_water);
}
