using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter.Ufo;
using Divuvo.Tools.Ufo;

namespace Divuvo.Helicopter;

// What a crashed saucer becomes: its dome shatters, it breaks into two halves that float as wrecks and six pieces
// thrown loose, its lights go out in sparks, and its pilot bails out on a chute, swims to a half and waves from it.
internal sealed class DivuvoHelicopterSaucerCrash
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterSaucerCrash(DivuvoHelicopter copter) => _copter = copter;

    /// <summary>Shards the dome shatters into.</summary>
    internal const int DomeShards = 24;

    /// <summary>The share of a helicopter wreck's flood rate a saucer half floods at: burst, it keeps enough air to
    /// float for some 55 s, past the 40 s its pilot may wave from it, and then sinks.</summary>
    internal const float HalfFloodShare = 0.015f;
    /// <summary>Seconds a half must stay deep under before its pilot lets go of it: a floating half rides low, and a
    /// wave breaking over it for a moment does not sink it.</summary>
    internal const float HalfLostAfter = 1f;

    private readonly DivuvoUfoPilot _ufoPilot = new();
    private int _ufoCrashPieces, _ufoCrashLights;

    /// <summary>The saucer's pilot.</summary>
    internal DivuvoUfoPilot UfoPilot => _ufoPilot;

    /// <summary>Halves kept and pieces thrown, and lights put out, at the last saucer crash.</summary>
    internal (int Pieces, int Lights) UfoCrash => (_ufoCrashPieces, _ufoCrashLights);

    /// <summary>The saucer's crash, after its whole wreck was made: the dome shatters, the wreck breaks up and the pilot
    /// bails out.</summary>
    internal void CrashSaucer(int wreck, string cause, bool blowUp)
    {
        ShatterUfoDome();
        float kick = blowUp ? 1f : cause is "sea" or "water" ? 0.5f : 0.8f;
        BreakUfoWreck(wreck, kick);
        DropUfoPilot(_copter.Flight.LocalToWorld(_copter.Scale * _copter.Kind.Pilot));
    }

    /// <summary>The dome flies apart in 24 glass shards.</summary>
    private void ShatterUfoDome()
    {
        DivuvoHelicopterKind k = _copter.Kind;
        Vector2 dome = _copter.Flight.LocalToWorld(_copter.Scale * k.Dome);
        float l = MathF.Max((k.Body.Max.X - k.Body.Min.X) / 22f, 1f), s = _copter.Scale;
        for (int i = 0; i < DomeShards; i++)
        {
            float theta = _copter.Hazards.Shared(15f, 165f) * MathF.PI / 180f;
            float speed = _copter.Hazards.Shared(7f, 18f) * MathF.Sqrt(l) * MathF.Max(_copter.SpeedScale, 1f);
            Vector2 v = (0.5f * _copter.Flight.Velocity) + (new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * speed);
            Vector2 at = dome + (l * s * new Vector2(_copter.Hazards.Shared(-2f, 2f), _copter.Hazards.Shared(-0.5f, 1.5f)));
            float spin = _copter.Hazards.Shared(6f, 16f);
            AddShard(at, v, _copter.Hazards.Shared(0f, MathF.Tau), _copter.Hazards.Shared() < 0.5f ? -spin : spin, l * _copter.Hazards.Shared(0.7f, 1.4f));
        }

        _copter.Pieces.AddSparks(dome, 10, 1f);
        _copter.Audio?.UfoGlass();
    }

    private void AddShard(Vector2 at, Vector2 velocity, float angle, float spin, float size)
    {
        _copter.Pieces.AddBlade(tail: false, right: false, at, velocity, angle, spin);
        ref DivuvoHelicopterPieces.HeliBlade b = ref _copter.Pieces.LastBlade;
        b.Shard = true;
        b.Scale = _copter.Scale * size;
    }

    /// <summary>A whole saucer wreck breaks into its two halves (the second kept only while fewer than six wrecks
    /// live) and throws its six smaller pieces; its lights go out in sparks.</summary>
    internal void BreakUfoWreck(int index, float kick)
    {
        if (index < 0 || index >= _copter.Hazards.WreckCount || _copter.Hazards.Wrecks[index] is not { Parts: DivuvoHelicopterWreck.WholeMask } whole
            || !ReferenceEquals(whole.Kind, DivuvoHelicopterKind.Ufo))
        {
            return;
        }

        float s = whole.Scale, angle = whole.Angle, spin = whole.AngularVelocity;
        Vector2 o = whole.FrameOrigin, v = whole.Velocity, centre = whole.Position;
        int face = whole.Face;
        DivuvoHelicopterWreck a = CutUfoHalf(whole, 0, DivuvoHelicopterWreck.TailMask);
        DivuvoHelicopterWreck b = CutUfoHalf(whole, 1, DivuvoHelicopterWreck.CabinMask);
        Vector2 d = b.Position - a.Position;
        Vector2 dir = d.LengthSquared() <= 0.0001f ? Vector2.UnitX : Vector2.Normalize(d);
        float k = Math.Clamp(kick, 0.3f, 1.2f) * 9f * MathF.Max(_copter.SpeedScale, 1f);
        a.Velocity += new Vector2(0f, 0.55f * k) - (dir * 0.55f * k);
        b.Velocity += (dir * 0.55f * k) + new Vector2(0f, 0.65f * k);
        a.AngularVelocity += _copter.Hazards.Rand(-1.5f, 1.5f);
        bool negative = _copter.Hazards.Rand(0f, 1f) < 0.5f;
        float turn = _copter.Hazards.Rand(2.5f, 5f);
        b.AngularVelocity += negative ? -turn : turn;
        a.Burst = b.Burst = true;
        int halves = _copter.Hazards.ReplaceWithHalves(index, a, b);

        int thrown = 0;
        for (int p = DivuvoUfoPieces.FirstBlade; p < DivuvoUfoPieces.All.Length; p++)
        {
            ThrowUfoPiece(p, o, angle, face, v, spin, centre, s, k);
            thrown++;
        }

        _ufoCrashPieces = halves + thrown;
        _ufoCrashLights = 0;
        foreach (Vector2 light in whole.Kind.Lights)
        {
            Vector2 at = DivuvoHelicopterWreck.Transform(o, angle, face, light * s);
            Vector2 away = at - centre;
            away = away.LengthSquared() > 1e-8f ? Vector2.Normalize(away) : Vector2.UnitY;
            _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Flash, at, Vector2.Zero, 0.2f, 2.6f * s, 4.4f * s, new Color32(255, 236, 196, 255));
            _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Spark, at, (0.5f * v) + (away * _copter.Hazards.Rand(6f, 14f) * MathF.Max(_copter.SpeedScale, 1f)) + new Vector2(0f, _copter.Hazards.Rand(4f, 10f)),
                _copter.Hazards.Rand(1.1f, 1.6f), 2.6f * s, 0.9f * s, new Color32(255, 226, 160, 255));
            _ufoCrashLights++;
        }

        for (int i = 0; i < 6; i++)
        {
            _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Smoke, centre + (new Vector2(_copter.Hazards.Rand(-3f, 3f), _copter.Hazards.Rand(-2f, 2f)) * s), new Vector2(_copter.Hazards.Rand(-2f, 2f), _copter.Hazards.Rand(2f, 5f)), _copter.Hazards.Rand(1.6f, 2.6f),
                s * _copter.Hazards.Rand(4f, 6f), s * _copter.Hazards.Rand(10f, 14f), new Color32(52, 50, 52, 190));
        }

        _copter.Pieces.AddSparks(centre, 12, 1.1f);
        _copter.Audio?.Scrape(1f);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ufo breaks pieces={0} lights={1} kick={2:0.00} at={3:0.0},{4:0.0}",
            _ufoCrashPieces, _ufoCrashLights, kick, centre.X, centre.Y));
    }

    /// <summary>One half of a whole saucer wreck as a wreck of its own: its side's circles, moving as that part of the
    /// whole moved, burning as it burned, flooding slowly.</summary>
    private static DivuvoHelicopterWreck CutUfoHalf(DivuvoHelicopterWreck whole, int piece, int parts)
    {
        DivuvoHelicopterWreck half = DivuvoHelicopterWreck.Cut(whole.Kind, parts, whole.FrameOrigin, whole.Angle, whole.Face, whole.Velocity,
            whole.AngularVelocity, whole.Burning, 0, whole.Scale);
        half.Piece = piece;
        half.Flood = HalfFloodShare * DivuvoHelicopterWreck.FloodRate;
        half.Age = whole.Age;
        half.Wet = whole.Wet;
        return half;
    }

    /// <summary>A small saucer piece thrown loose from its place in the body: a blade drawn from the piece's outline.</summary>
    private void ThrowUfoPiece(int piece, Vector2 origin, float angle, int face, Vector2 velocity, float spin, Vector2 centre, float scale, float speed)
    {
        DivuvoUfoPiece p = DivuvoUfoPieces.All[piece];
        Vector2 at = DivuvoHelicopterWreck.Transform(origin, angle, face, p.Centroid * scale);
        Vector2 out_ = at - centre;
        out_ = out_.LengthSquared() > 1e-8f ? Vector2.Normalize(out_) : Vector2.UnitY;
        Vector2 r = at - centre;
        Vector2 v = velocity + new Vector2(-spin * r.Y, spin * r.X) + (out_ * speed * _copter.Hazards.Rand(0.5f, 1f)) + new Vector2(0f, speed * _copter.Hazards.Rand(0.3f, 0.8f));
        float turn = _copter.Hazards.Rand(3f, 9f);
        _copter.Pieces.AddBlade(tail: false, right: false, at, v, angle, _copter.Hazards.Rand(0f, 1f) < 0.5f ? -turn : turn);
        ref DivuvoHelicopterPieces.HeliBlade b = ref _copter.Pieces.LastBlade;
        b.Piece = (byte)(piece + 1);
        b.Face = (sbyte)face;
        b.Scale = scale;
    }

    /// <summary>The saucer's pilot bails out from the crash.</summary>
    private void DropUfoPilot(Vector2 at)
    {
        if (!_copter.Kind.HasPilotPoses)
        {
            // A saucer drawn without the pilot's poses drops its pilot among the crew, green.
            if (_copter.Neighbours?.DropPilot(at, new Vector2(0f, -1f), new Color32(132, 236, 92, 255)) == true)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ufo pilot out at={0:0.0},{1:0.0}", at.X, at.Y));
            }

            return;
        }

        _ufoPilot.BailOut(_copter.Kind, at, _copter.Flight.Velocity, _copter.Scale);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI ufo pilot bails out at={0:0.0},{1:0.0}", at.X, at.Y));
    }

    /// <summary>Once a frame: the pilot drifts down, swims to a floating half or stands on the deck, for 40 s at most.</summary>
    internal void StepUfoPilot(float dt)
    {
        if (!_ufoPilot.Out)
        {
            return;
        }

        float wind = (_copter.Hazards.FrameSnapshot?.WindRenderState.CurrentX ?? 0f) / 3.6f * 0.25f;
        _ufoPilot.Step(dt, _copter.Kind, _copter.SeaAt(_ufoPilot.At.X), _copter.Ship.DeckTopAt(_ufoPilot.At.X), wind, _ufoPilotStands ??= HalfStand);
    }

    private Func<int, DivuvoHelicopterKind, (bool Afloat, Vector2 Stand)>? _ufoPilotStands;

    /// <summary>Wreck <paramref name="index"/> is a saucer half of <paramref name="kind"/> still afloat, and where a
    /// pilot stands on it: on its hull over its middle.</summary>
    private (bool Afloat, Vector2 Stand) HalfStand(int index, DivuvoHelicopterKind kind)
    {
        if (index < 0 || index >= _copter.Hazards.WreckCount || _copter.Hazards.Wrecks[index] is not { Piece: >= 0 and < DivuvoUfoPieces.FirstBlade } w
            || !ReferenceEquals(w.Kind, kind))
        {
            return (false, default);
        }

        DivuvoUfoPiece piece = DivuvoUfoPieces.All[w.Piece];
        float top = float.NegativeInfinity;
        foreach (Vector2 p in piece.Polygon)
        {
            if (MathF.Abs(p.X - piece.Centroid.X) < 4f)
            {
                top = MathF.Max(top, p.Y);
            }
        }

        Vector2 local = new(piece.Centroid.X, float.IsFinite(top) ? top : piece.Centroid.Y);
        Vector2 stand = DivuvoHelicopterWreck.Transform(w.FrameOrigin, w.Angle, w.Face, local * w.Scale);
        // A half is there to climb on until it has sunk; one riding low in the waves still holds its pilot, who then
        // stands awash at the surface rather than under it, and a wave over its top for a moment is not a sinking.
        return (w.Sunk <= HalfLostAfter, stand with { Y = MathF.Max(stand.Y, _copter.SeaAt(stand.X)) });
    }

    /// <summary>One saucer piece drawn from its outline: its triangles over the atlas part it is cut from, then a
    /// scorched band and a dark line along each of its break edges.</summary>
    internal static void DrawUfoPiece(DivuvoHelicopterView view, DivuvoHelicopterKind kind, int piece, Vector2 origin, float angle, int face, float scale, Color32 tint)
    {
        if (piece < 0 || piece >= DivuvoUfoPieces.All.Length)
        {
            return;
        }

        DivuvoUfoPiece p = DivuvoUfoPieces.All[piece];
        DivuvoHelicopterAtlas.Part part = p.Source switch
        {
            DivuvoUfoPieceSource.Tail => kind.WreckTail,
            DivuvoUfoPieceSource.Cabin => kind.WreckCabin,
            _ => kind.Body,
        };
        if (part.IsEmpty)
        {
            part = kind.Body;
        }

        Vector2 World(Vector2 q) => DivuvoHelicopterWreck.Transform(origin, angle, face, q * scale);
        Vector2 Uv(Vector2 q) => part.UvMin + ((part.UvMax - part.UvMin) * Vector2.Clamp((q - part.Min) / Vector2.Max(part.Max - part.Min, new Vector2(0.0001f)),
            Vector2.Zero, Vector2.One));
        Vector2[] poly = p.Polygon;
        int[] tris = p.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector2 a = poly[tris[t]], b = poly[tris[t + 1]], c = poly[tris[t + 2]];
            view.AddPictureQuad(World(a), World(b), World(c), World(c), Uv(a), Uv(b), Uv(c), Uv(c), tint);
        }

        var scorch = new Color32((byte)(0.28f * tint.R), (byte)(0.22f * tint.G), (byte)(0.18f * tint.B), 150);
        var line = new Color32(18, 20, 28, tint.A);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = 0; j < poly.Length; j++)
            {
                Vector2 a = poly[j], b = poly[(j + 1) % poly.Length];
                if (j >= p.Cut.Length || !p.Cut[j] || Vector2.DistanceSquared(a, b) < 0.000001f)
                {
                    continue;
                }

                Vector2 e = Vector2.Normalize(b - a), n = new(-e.Y, e.X);
                (Vector2 q0, Vector2 q1, Vector2 q2, Vector2 q3) = pass == 0
                    ? (a, b, b + (0.9f * n), a + (0.9f * n))
                    : (a - (0.16f * e) - (0.16f * n), b + (0.16f * e) - (0.16f * n), b + (0.16f * e) + (0.16f * n), a - (0.16f * e) + (0.16f * n));
                view.AddPictureQuad(World(q0), World(q1), World(q2), World(q3), Uv(q0), Uv(q1), Uv(q2), Uv(q3), pass == 0 ? scorch : line);
            }
        }
    }

    /// <summary>A thrown saucer piece: the blade's position is the piece's centroid.</summary>
    internal static void DrawUfoBladePiece(DivuvoHelicopterView view, in DivuvoHelicopterPieces.HeliBlade blade, Color32 tint)
    {
        int k = blade.Piece;
        if (k < 1 || k > DivuvoUfoPieces.All.Length)
        {
            return;
        }

        DivuvoUfoPiece piece = DivuvoUfoPieces.All[k - 1];
        int face = blade.Face < 0 ? -1 : 1;
        Vector2 origin = blade.Position - DivuvoHelicopterWreck.Transform(Vector2.Zero, blade.Angle, face, piece.Centroid * blade.Scale);
        DrawUfoPiece(view, DivuvoHelicopterKind.Ufo, k - 1, origin, blade.Angle, face, blade.Scale, tint);
    }

    /// <summary>The pilot in its pose: under its chute, swimming, or waving; it fades out in its last second.</summary>
    internal void DrawUfoPilot(DivuvoHelicopterView view)
    {
        DivuvoUfoPilot pilot = _ufoPilot;
        if (!pilot.Out || !ReferenceEquals(pilot.Kind, _copter.Kind))
        {
            return;
        }

        float a = pilot.Age, scale = DivuvoUfoPilot.Drawn * pilot.Scale;
        var colour = new Color32(255, 255, 255, (byte)MathF.Round(255f * Math.Clamp(DivuvoUfoPilot.Life - a, 0f, 1f)));
        DivuvoHelicopterKind k = pilot.Kind!;
        switch (pilot.State)
        {
            case DivuvoUfoPilot.Pose.Chute:
                view.AddPart(k.PilotChute, pilot.At, 0.12f * MathF.Sin(2.2f * a), 1f, Vector2.Zero, new Vector2(scale), 0f, colour);
                break;
            case DivuvoUfoPilot.Pose.Swim:
                view.AddPart(k.PilotSwim, pilot.At + new Vector2(0f, 0.12f * pilot.Scale * MathF.Sin(3f * a)), 0.08f * MathF.Sin(2.6f * a), pilot.Face, Vector2.Zero,
                    new Vector2(scale), 0f, colour);
                break;
            case DivuvoUfoPilot.Pose.Wave:
                view.AddPart(k.PilotWave, pilot.At + new Vector2(0f, 0.06f * pilot.Scale * MathF.Abs(MathF.Sin(5f * a))), 0f, pilot.Face, Vector2.Zero,
                    new Vector2(scale), 0f, colour);
                break;
        }
    }
}
