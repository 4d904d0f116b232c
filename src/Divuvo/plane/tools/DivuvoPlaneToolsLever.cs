namespace Divuvo.Plane.Tools;

/// <summary>The height lever as the tools move it: a tool that holds the plane at a height also sets the lever to the
/// detent under it, and lets go a detent lower; what the lever's height lacks is the tool lift the law adds.</summary>
internal static class DivuvoPlaneToolsLever
{
    /// <summary>The highest detent whose height is at most <paramref name="height"/> (the lowest when none is).</summary>
    public static int DetentUnder(float height)
    {
        float[] d = DivuvoPlaneMode.LeverHeights;
        int best = 0;
        for (int i = 0; i < d.Length; i++)
        {
            if (d[i] <= height)
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The tool lift that holds the plane at <paramref name="height"/>, with the lever moved to the detent
    /// under it.</summary>
    public static float HoldAt(IDivuvoPlaneToolsBody body, float height)
    {
        int detent = DetentUnder(height + 0.5f);
        if (DivuvoPlaneMode.LeverHeights[detent] != body.PilotHeight)
        {
            body.LeverTo(detent);
        }

        return LiftTo(body, height);
    }

    /// <summary>The tool lift that holds <paramref name="height"/> with the lever where it is.</summary>
    public static float LiftTo(IDivuvoPlaneToolsBody body, float height) => height - (body.PilotHeight - body.Law.FireDrop);

    /// <summary>The tool lets the plane go: the lever drops to the detent under a metre below <paramref name="height"/>.</summary>
    public static void LetGo(IDivuvoPlaneToolsBody body, float height)
    {
        int detent = DetentUnder(height - 1f);
        if (DivuvoPlaneMode.LeverHeights[detent] != body.PilotHeight)
        {
            body.LeverTo(detent);
        }
    }

    /// <summary>The law's tool inputs: lift, the share of weight a tool carries, and whether the law gives way.</summary>
    public static void Pilot(PlaneFlightLaw law, float lift, float carried, bool yield, bool drop)
    {
        law.ToolLift = lift;
        law.Carried = carried;
        law.Yield = yield;
        law.Drop = yield && drop;
        law.Quiet = false;
    }

    public static void PilotClear(PlaneFlightLaw law) => Pilot(law, 0f, 0f, false, false);
}
