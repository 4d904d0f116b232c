using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The lift fields the wonders draw: the session's fields less those of the features that draw their own (the black
// hole's updraft), then each tool that keeps lift fields of its own adds them (the annihilation field, then the
// helicopter's beam), in that order, before the wonders take the list. Neither places a
// native field in this game (the annihilation field and the saucer's beam are drawn by their own effects), so each stage
// passes the list on as it came; the count drawn is kept for the frame report.
public sealed partial class DivuvoHost
{
    private DivuvoWorldPresentation.LiftFieldsFilter? _liftFieldsShown;

    /// <summary>Lift fields drawn in the last frame.</summary>
    internal uint _qaFieldsShown;

    /// <summary>Frames in which any lift field was drawn.</summary>
    internal int _qaFieldsShownFrames;

    private DivuvoWorldPresentation.LiftFieldsFilter LiftFieldsShownStages => _liftFieldsShown ??= ShownLiftFields;

    /// <summary>The session's fields through every stage, in order; counts what is drawn.</summary>
    internal LiftFieldRenderSpec[] ShownLiftFields(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        fields = DarazodozFieldsShown(fields, count, out count);
        fields = AnnihilationFieldsShown(fields, count, out count);
        fields = HelicopterFieldsShown(fields, count, out count);
        shown = count;
        _qaFieldsShown = count;
        if (count != 0)
        {
            _qaFieldsShownFrames++;
        }
        return fields;
    }

    /// <summary>The list with the annihilation field's own lift fields added: it has none (its swell, hold and collapse
    /// draw as their own effect), so the list and count come back as they are.</summary>
    internal LiftFieldRenderSpec[] AnnihilationFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        shown = Math.Min(count, (uint)fields.Length);
        return fields;
    }

    /// <summary>The list with the helicopter's lift fields added: the saucer lifts with a held grab under its own beam
    /// picture, so the list and count come back as they are.</summary>
    internal LiftFieldRenderSpec[] HelicopterFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        shown = Math.Min(count, (uint)fields.Length);
        return fields;
    }
}
