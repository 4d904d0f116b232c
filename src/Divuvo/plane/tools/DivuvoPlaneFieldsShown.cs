using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools;

/// <summary>
/// The last stage the lift fields pass before they are drawn: in plane mode the beam the tools carry the plane on (a
/// level line of kilometres) is not a field the player laid and is left out; every other field, and every field
/// outside plane mode, is drawn as it came.
/// </summary>
internal sealed class DivuvoPlaneFieldsShown(Func<bool> planeGame)
{
    /// <summary>A field at least this long and this flat is the plane's beam, m: the player's fields are short strokes.</summary>
    public const float BeamLongerThan = 500f, BeamFlatterThan = 1f;

    private LiftFieldRenderSpec[] _shown = [];

    /// <summary>The plane's own beam: wider than <see cref="BeamLongerThan"/> and flatter than <see cref="BeamFlatterThan"/>.</summary>
    public static bool IsPlaneBeam(in LiftFieldRenderSpec field) =>
        MathF.Abs(field.EndX - field.StartX) > BeamLongerThan && MathF.Abs(field.EndY - field.StartY) < BeamFlatterThan;

    /// <summary>The first <paramref name="count"/> fields less the plane's beam, in order, with their number.</summary>
    public LiftFieldRenderSpec[] Shown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        count = Math.Min(count, (uint)fields.Length);
        shown = count;
        if (count == 0 || !planeGame())
        {
            return fields;
        }

        if (_shown.Length < fields.Length)
        {
            _shown = new LiftFieldRenderSpec[fields.Length];
        }

        uint n = 0;
        for (int i = 0; i < count; i++)
        {
            if (!IsPlaneBeam(fields[i]))
            {
                _shown[n++] = fields[i];
            }
        }

        shown = n;
        return _shown;
    }
}
