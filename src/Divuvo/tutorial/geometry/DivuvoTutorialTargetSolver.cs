namespace Divuvo.Tutorial;

/// <summary>Pixel sizes of the lesson's markers and the clearance around a target for this screen.</summary>
public static class DivuvoTutorialTargetSolver
{
    public static float ResolveReferenceMarkerDiameterPixels(float screenHeight)
    {
        float s = MathF.Max(screenHeight, 1f) / 1037f;
        float t = Math.Clamp((s - 0.7f) / 1.3f, 0f, 1f);
        return s * (72f + 16f * t);
    }

    public static float ResolveMarkerRadiusPixels(float density, float screenHeight) =>
        MathF.Max(ResolveReferenceMarkerDiameterPixels(screenHeight), 48f * Density(density)) / 2f;

    public static float ResolveClearancePixels(float density) => 48f * Density(density);

    private static float Density(float density) => float.IsFinite(density) && density > 0f ? density : 1f;
}
