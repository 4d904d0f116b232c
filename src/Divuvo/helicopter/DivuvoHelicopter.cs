using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Engine.Graphics;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter tool. While it is the tool in hand and the current kind's rent runs, a helicopter of that kind flies
/// in from the side of the view 1.2 s later, is flown with the keys (or the on-screen stick), fires its ability with
/// Space (and the second key for a second ability), parks beside the ship when another tool is picked and flies off
/// from its leave button. Its clock runs on the simulation's ticks in substeps of 1/120 s; it senses the ship points
/// near it, asks the camera to keep it in view and takes the camera when it flies too far from the ship. The saucer of
/// the world tools is its "ufo" kind, which the saucer's own code still flies.
/// </summary>
internal sealed partial class DivuvoHelicopter
{
    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    private struct HeliCargo
    {
        public uint Kind;
        public Vector2 Position, Velocity;
        public float Angle, Age, Size, SentAge;
        public bool Sent, Kicked;
    }

    /// <summary>One particle of the pool.</summary>
    private struct HeliDot
    {
        public HeliParticle Kind;
        public Vector2 Position, Velocity;
        public float Age, Life, Size0, Size1;
        public Color32 Colour;
    }

    /// <summary>One thrown rotor or tail blade (or dome shard): it flies, swims, or rests on a deck.</summary>
    private struct HeliBlade
    {
        public bool Tail, Right, Wet, Resting, Shard;
        public Vector2 Position, Velocity;
        public float Angle, Spin, Age, Under, Scale;
        public byte Piece;
        public sbyte Face;
    }

    private readonly int _heliScaleOption = 1;
    private float _heliScale = 1f;
    private float _heliSpeedScale = 1f;
    private int _heliLeaveSide = 1;
    private readonly DivuvoHelicopterWreck?[] _heliWrecks = new DivuvoHelicopterWreck?[6];
    private readonly HeliCargo[] _heliCargo = new HeliCargo[8];
    private readonly HeliDot[] _heliDots = new HeliDot[760];
    private readonly HeliBlade[] _heliBlades = new HeliBlade[40];
    private Vector2[] _heliSolid = new Vector2[512];
    private Vector2[] _heliDebris = new Vector2[128];
    private Vector2[] _heliCloth = new Vector2[256];
    private float[] _heliTop = new float[512];
    private readonly DivuvoHelicopterDecks _decks = new();
    private readonly Vector2[] _heliCentres = new Vector2[32];
    private readonly float[] _heliRadii = new float[32];
    // The blasts of the last second and a half, counted or not, so one listed frame after frame is judged once.
    private readonly Vector4[] _heliRecentBlasts = new Vector4[8];
    private bool _heliBlastsLooked;
    private readonly Vector4[] _heliRecentBolts = new Vector4[8];
    private DivuvoToolSelection _heliToolBefore = DivuvoToolSelection.Smash;
    private int _heliCameraSubjectFrame = -1000;
    private double _heliCameraTakenAt = -1000;
    private double _heliHandedOverAt = double.NegativeInfinity;
    private double _heliUnparkedAt = double.NegativeInfinity;
    private string _heliLastCrash = string.Empty;

    private readonly HashSet<ulong> _openEngineGestures = [];

    /// <summary>A native tool gesture the helicopter's park tools opened themselves is still open (it must be ended
    /// before the world changes owner, or no one would end it).</summary>
    internal bool EngineToolOpen => _openEngineGestures.Count > 0;

    /// <summary>A park tool opened a native gesture of its own.</summary>
    internal void NoteEngineGestureOpened(ulong gesture)
    {
        if (gesture != 0)
        {
            _openEngineGestures.Add(gesture);
        }
    }

    /// <summary>A park tool ended its gesture, or the runtime retired it.</summary>
    internal void ForgetEngineGesture(ulong gesture) => _openEngineGestures.Remove(gesture);

    /// <summary>The frame the helicopter last gave the camera its subject; the camera keeps it for three frames more.</summary>
    internal int CameraSubjectFrame
    {
        get => _heliCameraSubjectFrame;
        set => _heliCameraSubjectFrame = value;
    }
}
