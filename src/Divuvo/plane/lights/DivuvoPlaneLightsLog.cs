namespace Divuvo.Plane.Lights;

/// <summary>Stopwatch ticks spent writing the lights' log lines; the lights' own cost leaves them out.</summary>
internal static class DivuvoPlaneLightsLog
{
    public static long Ticks;
}
