/*
 * Checks that DivuvoShipLook packs valid look values of a ship point and refuses others with an
 * InvalidOperationException whose message names the value at fault.
 */
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The checks of a ship point's look values, with their exact messages.</summary>
public class DivuvoShipLookTests
{
    /// <summary>
    /// The order shows where all four values are NaN: the lamp's message must win. Range ends are
    /// allowed, so 1 passes and 1.0001 fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, null)]
    [InlineData(1f, 1000f, 900f, 1f, null)]
    [InlineData(1.0001f, 0f, 0f, 0f, "A ship point's lamp must be between 0 and 1")]
    [InlineData(float.NaN, float.NaN, float.NaN, float.NaN, "A ship point's lamp must be between 0 and 1")]
    [InlineData(0.5f, -0.0001f, 0f, 0f, "A ship point's water must be finite and not negative")]
    [InlineData(0.5f, 0f, float.PositiveInfinity, 0f, "A ship point's temperature must be finite and not negative")]
    [InlineData(0.5f, 0f, 0f, 1.5f, "A ship point's rot must be between 0 and 1")]
    public void StateValuesAreCheckedInOrder(float lamp, float water, float temperature, float rot, string? message)
    {
        if (message is null)
        {
            // Accepted values come back unscaled, in the order lamp, water, temperature, rot;
            // water of 1000 stays 1000.
            Assert.Equal(new System.Numerics.Vector4(lamp, water, temperature, rot), DivuvoShipLook.PackState(lamp, water, temperature, rot));
        }
        else
        {
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoShipLook.PackState(lamp, water, temperature, rot)).Message);
        }
    }

    /// <summary>
    /// Each row has one bad value beside a valid 0.5, so the message shows which check fired.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f, "A ship point's rust must be between 0 and 1")]
    [InlineData(0.5f, 2f, "A ship point's algae must be between 0 and 1")]
    public void WearValuesAreShares(float rust, float algae, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoShipLook.PackWear(rust, algae)).Message);
}
