using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the acid cloud. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AcidCloud
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AcidFx
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AcidMark
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AcidDent
    {
    }

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct AcidStain
    {
    }

    internal readonly AcidCloud[] _acidClouds = new AcidCloud[6];
    internal readonly float[] _acidGround = new float[432];
    internal readonly AcidFx[] _acidFx = new AcidFx[192];
    internal readonly AcidMark[] _acidMarks = new AcidMark[128];
    internal readonly Vector2[] _acidMarkOffsets = new Vector2[512];
    internal readonly AcidDent[] _acidDents = new AcidDent[24];
    internal readonly AcidStain[] _acidStains = new AcidStain[40];
    internal int _acidMode = -1;
    internal int _acidLook = -1;
    internal int _acidContact = -1;
    internal int _acidGrab = -1;
    internal int _acidDownFrame = -1;
    internal int _acidResponseFrames = -1;
    internal double _acidWaterHissAt = double.NegativeInfinity;
    internal float _acidWindForced = float.NaN;
}
