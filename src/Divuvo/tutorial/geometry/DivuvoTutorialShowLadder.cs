namespace Divuvo.Tutorial;

/// <summary>The timing of one asking beat: the marks and card fade in over 0.3 s, the hand plays its gesture and rests
/// in turn, and at closing everything fades out in 0.2 s. A player on the fast lane sees no demonstration.</summary>
public static class DivuvoTutorialShowLadder
{
    public const float FadeInSeconds = 0.3f, FadeOutSeconds = 0.2f, RestSeconds = 0.7f, GestureLength = 1.3f;

    public static DivuvoTutorialGesture GestureFor(DivuvoTutorialBeat beat) => beat switch
    {
        DivuvoTutorialBeat.Zoom => DivuvoTutorialGesture.Pinch,
        DivuvoTutorialBeat.Hammer or DivuvoTutorialBeat.Laser or DivuvoTutorialBeat.Wave => DivuvoTutorialGesture.Drag,
        _ => DivuvoTutorialGesture.None,
    };

    public static float GestureSeconds(DivuvoTutorialGesture gesture) => gesture == DivuvoTutorialGesture.None ? 0f : GestureLength;

    public static float PeriodSeconds(float gestureSeconds) => MathF.Max(gestureSeconds, 0.1f) + RestSeconds;

    public static DivuvoTutorialShowLadderState Resolve(float askingSeconds, bool fastLane, float gestureSeconds, float closingSeconds)
    {
        if (closingSeconds >= 0f)
        {
            float fade = 1f - Math.Clamp(closingSeconds / FadeOutSeconds, 0f, 1f);
            return new DivuvoTutorialShowLadderState(fade, fade, 1f, false, 0f, 0, false);
        }

        float a = Math.Clamp(MathF.Max(askingSeconds, 0f) / FadeInSeconds, 0f, 1f);
        if (!(gestureSeconds > 0f) || fastLane || askingSeconds < FadeInSeconds)
        {
            return new DivuvoTutorialShowLadderState(a, a, 1f, false, 0f, 0, false);
        }

        float period = PeriodSeconds(gestureSeconds);
        float u = askingSeconds - FadeInSeconds;
        float turns = MathF.Floor(u / period);
        int play = (int)turns + 1;
        float phase = Math.Clamp(u - period * turns, 0f, period);
        return phase < gestureSeconds
            ? new DivuvoTutorialShowLadderState(a, a, 1f, true, Math.Clamp(phase / gestureSeconds, 0f, 1f), play, false)
            : new DivuvoTutorialShowLadderState(a, a, 1f, false, 0f, play, false);
    }
}
