using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation.World;

namespace Divuvo.World.Beasts;

/// <summary>
/// The megalodon drawn in code: a body lofted from its outline in the body's own frame (x forward from the body
/// position, one unit per unit of size), swinging its tail as it swims, with its dorsal and pectoral fins, the tail's
/// two lobes, an eye, a lower jaw that opens on its hinge with teeth, and the trophy it carries in its jaws; its eyes
/// glowing in the den and the trophies piled on the den's floor. One quad layer, filled anew each frame; without a
/// graphics device (tests) the view still builds the quads on the CPU and only the upload is missing.
/// </summary>
public sealed class DivuvoDarazodozView : IDisposable
{
    public const int SortingOrder = 34;
    public const int Capacity = 128;
    public const string Name = "Darazodoz (Runtime)";

    /// <summary>The snout's tip ahead of (and above) the body position, per unit of size.</summary>
    public static readonly Vector2 Snout = new(7.192597f, 0.9499657f);

    /// <summary>The dorsal fin's tip, per unit of size.</summary>
    public static readonly Vector2 DorsalFin = new(-0.6538725f, 3.528444f);

    /// <summary>Half the drawn height of the body with its fins, per unit of size.</summary>
    public const float BodyHalfHeight = 3.10281f;

    /// <summary>The outline's reach: snout x, body length to the tail's stalk, the stalk's x, and the axis height.</summary>
    public static readonly Vector4 Shape = new(7.192597f, 14.286497f, -7.0939f, 0f);

    private const int Sections = 14;

    // Half heights of the body above and below its axis along its length, snout to stalk.
    private static readonly float[] s_back = [0.15f, 0.75f, 1.25f, 1.6f, 1.85f, 1.95f, 1.95f, 1.85f, 1.65f, 1.4f, 1.1f, 0.8f, 0.55f, 0.42f, 0.36f];
    private static readonly float[] s_belly = [0.1f, 0.85f, 1.45f, 1.8f, 1.95f, 1.95f, 1.85f, 1.65f, 1.4f, 1.15f, 0.9f, 0.65f, 0.45f, 0.36f, 0.32f];

    private static readonly Vector4 s_backColour = new(0.30f, 0.37f, 0.44f, 1f);
    private static readonly Vector4 s_bellyColour = new(0.78f, 0.80f, 0.80f, 1f);
    private static readonly Vector4 s_shadowColour = new(0.04f, 0.07f, 0.10f, 1f);
    private static readonly Vector4 s_mouthColour = new(0.45f, 0.08f, 0.10f, 1f);
    private static readonly Vector4 s_toothColour = new(0.96f, 0.95f, 0.88f, 1f);
    private static readonly Vector4 s_eyeColour = new(0.02f, 0.02f, 0.03f, 1f);
    private static readonly Vector4 s_denEyeColour = new(1f, 0.78f, 0.35f, 1f);

    // The five trophy pictures: a plank, a hull plate, a ring buoy, a mast stump, a chest.
    private static readonly Vector4[] s_trophyColours =
    [
        new(0.55f, 0.36f, 0.20f, 1f), new(0.42f, 0.45f, 0.48f, 1f), new(0.92f, 0.40f, 0.25f, 1f), new(0.48f, 0.32f, 0.18f, 1f), new(0.60f, 0.45f, 0.15f, 1f),
    ];

    private static readonly Vector2[] s_trophyHalves = [new(2.2f, 0.35f), new(1.6f, 1.1f), new(1.1f, 1.1f), new(0.45f, 2.2f), new(1.3f, 0.9f)];

    private readonly DivuvoWorldQuadBatch? _batch;
    private readonly List<int> _trophies = [];
    private float _trophyFacing = 1f;
    private int _carried;
    private bool _disposed;

    // PERF: the outline's points of this frame, reused.
    private readonly Vector2[] _top = new Vector2[Sections + 1];
    private readonly Vector2[] _bottom = new Vector2[Sections + 1];

    /// <summary>The view's quad layer under the parent; without shaders (no window) it draws nowhere.</summary>
    public DivuvoDarazodozView(Transform? parent, ShaderRegistry? shaders)
    {
        if (shaders is not null)
        {
            _batch = new DivuvoWorldQuadBatch(shaders, Name, Capacity, SortingOrder, 0f);
        }

        _ = parent;
    }

    /// <summary>The last frame presented.</summary>
    public Frame Last { get; private set; }

    /// <summary>Quads the last frame drew.</summary>
    public int QuadCount { get; private set; }

    /// <summary>The world box the shark's quads filled in the last frame (zero when it was not drawn).</summary>
    public Vector4 DrawnBox { get; private set; }

    public bool Hidden { get; private set; } = true;

    public int Carried => _carried;

    public int TrophyCount => _trophies.Count;

    /// <summary>The trophy pictures on the den's floor and the side the den opens to.</summary>
    public void SetTrophies(IReadOnlyList<int> kinds, float facing)
    {
        _trophies.Clear();
        foreach (int kind in kinds)
        {
            _trophies.Add(Math.Clamp(kind, 0, s_trophyColours.Length - 1));
        }

        _trophyFacing = facing >= 0f ? 1f : -1f;
    }

    /// <summary>The trophy picture in the jaws.</summary>
    public void SetCarried(int kind) => _carried = Math.Clamp(kind, 0, s_trophyColours.Length - 1);

    public void Present(in Frame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Last = frame;
        Hidden = false;
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
        _count = 0;
        _batch?.Begin();
        if (frame.Shark && frame.Alpha > 0f)
        {
            DrawShark(frame);
        }

        DrawnBox = _count > 0 ? new Vector4(_min, _max.X - _min.X, _max.Y - _min.Y) : Vector4.Zero;
        if (frame.Eyes)
        {
            Vector4 glow = s_denEyeColour * frame.EyesAlpha;
            Vector2 apart = new(0.9f * frame.EyesSize, 0f);
            Disc(frame.EyesAt - apart, 0.45f * frame.EyesSize, glow, DivuvoWorldQuadShape.Glow, 0f);
            Disc(frame.EyesAt + apart, 0.45f * frame.EyesSize, glow, DivuvoWorldQuadShape.Glow, 0f);
        }

        if (frame.Trophies)
        {
            for (int i = 0; i < _trophies.Count && i < 8; i++)
            {
                if ((frame.TrophyMask & (1 << i)) == 0)
                {
                    continue;
                }

                int kind = _trophies[i];
                Vector2 at = frame.DenFloor + new Vector2(-_trophyFacing * 3.2f * i, s_trophyHalves[kind].Y);
                Box(at, s_trophyHalves[kind], 0.25f * ((i % 3) - 1), s_trophyColours[kind] * frame.TrophyAlpha, 1f);
            }
        }

        _batch?.End(frame.Light, frame.NightTint, frame.Lamp);
        QuadCount = _count;
    }

    private Vector2 _min, _max;
    private int _count;

    private void DrawShark(in Frame f)
    {
        float s = f.Size;
        float a = Math.Clamp(f.Alpha, 0f, 1f);
        float sil = Math.Clamp(f.Silhouette, 0f, 1f);
        Vector4 back = Vector4.Lerp(s_backColour, s_shadowColour, sil) * a;
        Vector4 belly = Vector4.Lerp(s_bellyColour, s_shadowColour, sil) * a;
        back.W = belly.W = a;
        float cosP = MathF.Cos(f.Pitch), sinP = MathF.Sin(f.Pitch);
        float headFold = MathF.Cos(f.TurnHead), tailFold = MathF.Cos(f.TurnTail);

        // The body frame's point (x forward, y up) in the world: the tail swings with the swim, the turn folds the
        // length (head and tail each by their own turn), then the pitch and the position.
        Frame fr = f;
        Vector2 World(float x, float y)
        {
            float along = Math.Clamp((Shape.X - x) / (Shape.X - Shape.Z), 0f, 1.3f);
            float swing = (fr.Amplitude + fr.TailBeat) * along * along * MathF.Sin(fr.Phase - 2.6f * along) * 0.9f;
            float fold = headFold + (tailFold - headFold) * Math.Clamp(along, 0f, 1f);
            float by = y + swing;
            return fr.Position + new Vector2(fold * (x * cosP - by * sinP), x * sinP + by * cosP) * s;
        }

        // Lower jaw: the front of the belly turns down about its hinge.
        float jaw = Math.Clamp(f.Jaw, 0f, 1f) * 0.55f;
        const float hinge = 3.6f;
        for (int i = 0; i <= Sections; i++)
        {
            float x = Shape.X - Shape.Y * i / Sections;
            _top[i] = World(x, s_back[i]);
            float yb = -s_belly[i];
            if (x > hinge && jaw > 0f)
            {
                float dx = x - hinge;
                Vector2 turned = new(hinge + dx * MathF.Cos(jaw) - (yb + 0.2f) * MathF.Sin(-jaw), -0.2f + dx * MathF.Sin(-jaw) + (yb + 0.2f) * MathF.Cos(jaw));
                _bottom[i] = World(turned.X, turned.Y);
            }
            else
            {
                _bottom[i] = World(x, yb);
            }
        }

        if (jaw > 0.02f)
        {
            // The mouth's inside and the teeth along both jaws.
            Vector2 hingePoint = World(hinge, -0.2f);
            Quad(hingePoint, World(Shape.X - 0.4f, -0.1f), World(Shape.X - 0.6f, 0.2f), hingePoint, s_mouthColour * a, 1f);
            Quad(hingePoint, _bottom[1], World(Shape.X - 0.4f, -0.1f), hingePoint, s_mouthColour * a, 1f);
            for (int t = 0; t < 4; t++)
            {
                float x = hinge + 0.8f + 0.7f * t;
                Quad(World(x - 0.18f, -0.15f), World(x + 0.18f, -0.15f), World(x, -0.75f), World(x, -0.75f), s_toothColour * a, 1f);
            }
        }

        Vector2 axisPrev = World(Shape.X, 0f);
        for (int i = 0; i < Sections; i++)
        {
            Vector2 axisNext = World(Shape.X - Shape.Y * (i + 1) / Sections, 0f);
            Quad(axisPrev, axisNext, _top[i + 1], _top[i], back, 1f);
            Quad(_bottom[i], _bottom[i + 1], axisNext, axisPrev, belly, 1f);
            axisPrev = axisNext;
        }

        // Fins: dorsal, pectoral, and the tail's lobes from the stalk.
        Vector2 finTip = World(DorsalFin.X, DorsalFin.Y);
        Quad(World(1.2f, 1.85f), World(-1.9f, 1.75f), finTip, finTip, back, 1f);
        float fin = f.FinTurn;
        Quad(World(2.0f, -1.0f), World(0.6f, -1.1f), World(-0.9f - fin, -3.0f), World(-0.9f - fin, -3.0f), back, 1f);
        Vector2 stalkTop = World(Shape.Z + 0.1f, 0.36f), stalkBottom = World(Shape.Z + 0.1f, -0.32f);
        Vector2 topLobe = World(-10.116518f, 3.1706648f), bottomLobe = World(-9.6f, -2.3f), notch = World(Shape.Z - 1.1f, 0f);
        Quad(stalkBottom, notch, topLobe, stalkTop, back, 1f);
        Quad(stalkBottom, bottomLobe, notch, stalkTop, back, 1f);
        Disc(World(5.2f, 0.55f), 0.22f * s, s_eyeColour * a, DivuvoWorldQuadShape.SoftDisc, 1f);

        if (f.Carry > 0.02f)
        {
            int kind = _carried;
            Vector2 at = World(Shape.X - 1.2f, -0.6f);
            Box(at, s_trophyHalves[kind] * 0.8f * s, f.Pitch, s_trophyColours[kind] * Math.Clamp(f.Carry, 0f, 1f) * a, 1f);
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 colour, float lit)
    {
        _min = Vector2.Min(_min, Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)));
        _max = Vector2.Max(_max, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        _count++;
        _batch?.Quad(a, b, c, d, colour, DivuvoWorldQuadShape.Solid, lit);
    }

    private void Disc(Vector2 at, float radius, Vector4 colour, DivuvoWorldQuadShape shape, float lit)
    {
        _count++;
        _batch?.Disc(at, radius, colour, shape, lit);
    }

    private void Box(Vector2 centre, Vector2 half, float angle, Vector4 colour, float lit)
    {
        _count++;
        _batch?.Box(centre, half, angle, colour, DivuvoWorldQuadShape.Solid, lit);
    }

    public void Hide()
    {
        if (_disposed)
        {
            return;
        }

        Hidden = true;
        QuadCount = 0;
        DrawnBox = Vector4.Zero;
        _batch?.Begin();
        _batch?.End(1f, Vector4.One);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _batch?.Dispose();
    }

    /// <summary>What the megalodon's frame hands the view.</summary>
    public struct Frame
    {
        public bool Shark;
        public Vector2 Position;
        public float Size;
        public float Pitch;
        public float Facing;
        public float TurnHead;
        public float TurnTail;
        public float TurnBow;
        public float Phase;
        public float Amplitude;
        public float TailBeat;
        public float FinTurn;
        public float Surface;
        public float Silhouette;
        public float Alpha;
        public float Jaw;
        public float Carry;
        public float Light;
        public Vector4 NightTint;

        /// <summary>The fish lamp's spot (x, y, reach, strength) the shark is lit by like the fish; zero without one.</summary>
        public Vector4 Lamp;
        public bool Eyes;
        public Vector2 EyesAt;
        public float EyesAlpha;
        public float EyesSize;
        public bool Trophies;
        public float TrophyAlpha;
        public int TrophyMask;
        public Vector2 DenFloor;
    }
}
