/*
 * Guards the values that make up a point's look and holds fixed colours as shared read-only
 * vectors. PackState and PackWear pass every input through Require, so one bad value throws
 * InvalidOperationException before a vector is returned. The hull's topology upload calls both for
 * that check alone and drops the results. ApplyPointChannels checks list lengths but not the
 * values, so its callers must pass channels that are already packed. The class keeps no state
 * between calls.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The one place that checks a ship point's look values and packs them for the hull shader: the state channel
/// (lamp light, water, temperature, rot) and the wear channel (rust, algae growth); and the palette the shader's
/// look is painted with.
/// </summary>
public static class DivuvoShipLook
{
    public static readonly Vector3 FloodColour = new(0f, 0.33f, 0.57f);
    /// <summary>
    /// The weights sum to 1 (0.3 + 0.59 + 0.11), so a dot product with a grey returns that grey's
    /// own level.
    /// </summary>
    public static readonly Vector3 Luma = new(0.3f, 0.59f, 0.11f);
    public static readonly Vector3 LampColour = new(1f, 0.84f, 0.6f);
    public static readonly Vector3 GlowRampFrom = new(0f, 0.2f, 0.5f);
    public static readonly Vector3 GlowRampFull = new(0.4f, 0.85f, 1f);
    public static readonly Vector3 GlowTint = new(1f, 0.95f, 0.8f);
    public static readonly Vector2 WearStretchCurve = new(0.0242f, 0.0157f);
    public static readonly Vector3 RustDeep = new(0.32f, 0.19f, 0.12f);
    public static readonly Vector3 RustBright = new(0.84f, 0.5f, 0.21f);
    public static readonly Vector3 AlgaeSlime = new(0.05f, 0.13f, 0.06f);
    public static readonly Vector3 AlgaeOlive = new(0.27f, 0.3f, 0.11f);
    /// <summary>
    /// The midpoint of RustDeep and RustBright, for example red (0.32 + 0.84) / 2 = 0.58; FlatAlgae
    /// is likewise midway between AlgaeSlime and AlgaeOlive. Changing an end colour means working
    /// these out again.
    /// </summary>
    public static readonly Vector3 FlatRust = new(0.58f, 0.345f, 0.165f);
    public static readonly Vector3 FlatAlgae = new(0.16f, 0.215f, 0.085f);
    public static readonly Vector3 RottenWood = new(0.12f, 0.1f, 0.075f);
    public static readonly Vector3 WeatheredWood = new(0.5f, 0.45f, 0.37f);
    public static readonly Vector3 EmbersCream = new(1f, 0.84f, 0.56f);
    public static readonly Vector3 EmbersRampFrom = new(0f, 0.1f, 0.45f);
    public static readonly Vector3 EmbersRampFull = new(0.45f, 0.85f, 1f);
    public static readonly Vector3 SmoulderDull = new(0.7f, 0.22f, 0.04f);
    public static readonly Vector3 SmoulderRampFrom = new(0f, 0.1f, 0.4f);
    public static readonly Vector3 SmoulderRampFull = new(0.2f, 0.9f, 1f);

    /// <summary>
    /// The component order must stay that of PointState, which the hull's fill loops also write as
    /// light, water, temperature, rot.
    /// </summary>
    public static Vector4 PackState(float lamp, float water, float temperature, float rot)
    {
        Require(IsShare(lamp), "A ship point's lamp must be between 0 and 1");
        // There is no upper limit here, so the finite test is what stops positive infinity, which
        // would pass the comparison with zero.
        Require(IsFinite(water) && water >= 0f, "A ship point's water must be finite and not negative");
        Require(IsFinite(temperature) && temperature >= 0f, "A ship point's temperature must be finite and not negative");
        Require(IsShare(rot), "A ship point's rot must be between 0 and 1");
        return new Vector4(lamp, water, temperature, rot);
    }

    public static Vector2 PackWear(float rust, float algae)
    {
        Require(IsShare(rust), "A ship point's rust must be between 0 and 1");
        Require(IsShare(algae), "A ship point's algae must be between 0 and 1");
        return new Vector2(rust, algae);
    }

    /// <summary>Writes both channels of every point into the mesh's look stream; the lists must match its vertices.</summary>
    public static void ApplyPointChannels(Mesh mesh, ReadOnlySpan<Vector4> state, ReadOnlySpan<Vector2> wear, Span<ShipAttributeData> scratch, int stream)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // The scratch buffer may be longer than the mesh, so a caller can reuse one; a mismatch
        // throws before anything is written.
        Require(state.Length == mesh.VertexCount && wear.Length == mesh.VertexCount && scratch.Length >= mesh.VertexCount,
            "The ship's point channels do not match its mesh");
        for (int i = 0; i < state.Length; i++)
        {
            scratch[i] = new ShipAttributeData { PointState = state[i], PointWear = wear[i] };
        }
        // The count comes from the state list, so leftover entries at the end of a longer scratch
        // buffer are not uploaded.
        mesh.SetVertexBufferData<ShipAttributeData>(scratch, 0, 0, state.Length, stream);
    }

    /// <summary>
    /// Both ends count as shares: 0 and 1 pass, while 1.01 and NaN fail.
    /// </summary>
    public static bool IsShare(float value) => IsFinite(value) && value >= 0f && value <= 1f;

    public static bool IsFinite(float value) => float.IsFinite(value);

    public static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
