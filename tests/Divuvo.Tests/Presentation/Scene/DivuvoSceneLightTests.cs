using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The hull material's daylight and night tint and the host's lamp spot reach every world material, and only
/// the values a material's shader declares are set on it.
/// </summary>
public sealed class DivuvoSceneLightTests
{
    private static readonly Vector4 Lamp = new(3f, -2f, 6f, 0.8f);
    private static readonly Vector4 Tint = new(0.1f, 0.2f, 0.5f, 1f);

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void DistributeSetsExactlyTheValuesEachShaderDeclares(bool daylight, bool tint, bool lamp)
    {
        Material reference = MaterialWith(true, true, true);
        reference.SetFloat(DivuvoSceneLight.DaylightId, 0.3f);
        reference.SetVector(DivuvoSceneLight.NightTintId, Tint);
        Material target = MaterialWith(daylight, tint, lamp);

        DivuvoSceneLight.Distribute(reference, Lamp, [null, target, reference]);

        Assert.Equal(daylight ? 0.3f : 0f, target.GetFloat(DivuvoSceneLight.DaylightId));
        Assert.Equal(tint ? Tint : Vector4.Zero, target.GetVector(DivuvoSceneLight.NightTintId));
        Assert.Equal(lamp ? Lamp : Vector4.Zero, target.GetVector(DivuvoSceneLight.LampSpotId));
        // The reference keeps its own values and gets no lamp from the hand-out.
        Assert.Equal(0.3f, reference.GetFloat(DivuvoSceneLight.DaylightId));
        Assert.Equal(new Vector4(0f, 0f, 1f, 0f), reference.GetVector(DivuvoSceneLight.LampSpotId));
    }

    [Fact]
    public void CopyLampAndLegacyAmbientSkipMissingMaterialsAndProperties()
    {
        Material source = MaterialWith(true, true, false);
        source.SetFloat(DivuvoSceneLight.DaylightId, 0.75f);
        source.SetVector(DivuvoSceneLight.NightTintId, Tint);
        Material floor = MaterialWith(true, true, true);
        DivuvoSceneLight.Copy(source, floor);
        DivuvoSceneLight.ApplyLamp(floor, Lamp);
        Assert.Equal(0.75f, floor.GetFloat(DivuvoSceneLight.DaylightId));
        Assert.Equal(Tint, floor.GetVector(DivuvoSceneLight.NightTintId));
        Assert.Equal(Lamp, floor.GetVector(DivuvoSceneLight.LampSpotId));

        DivuvoSceneLight.ApplyLamp(source, Lamp);
        Assert.Equal(Vector4.Zero, source.GetVector(DivuvoSceneLight.LampSpotId));
        Material plain = MaterialWith(false, true, false);
        DivuvoSceneLight.ApplyLegacyAmbient(plain, 0.2f);
        Assert.Equal(0f, plain.GetFloat(DivuvoSceneLight.DaylightId));
        DivuvoSceneLight.ApplyLegacyAmbient(floor, 0.2f);
        Assert.Equal(0.2f, floor.GetFloat(DivuvoSceneLight.DaylightId));

        DivuvoSceneLight.Copy(null, floor);
        DivuvoSceneLight.Copy(source, null);
        DivuvoSceneLight.ApplyLamp(null, Lamp);
        DivuvoSceneLight.Apply(null, 1f, Tint);
        Assert.Equal(0.2f, floor.GetFloat(DivuvoSceneLight.DaylightId));
    }

    [Theory]
    // source declares daylight, source declares tint: what the destination (lit at 0.6 under a grey night) ends with
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void CopyTakesOnlyTheValuesTheSourceHas(bool daylight, bool tint)
    {
        var grey = new Vector4(0.4f, 0.4f, 0.4f, 1f);
        Material source = MaterialWith(daylight, tint, false);
        if (daylight)
        {
            source.SetFloat(DivuvoSceneLight.DaylightId, 0.25f);
        }
        if (tint)
        {
            source.SetVector(DivuvoSceneLight.NightTintId, Tint);
        }
        Material destination = MaterialWith(true, true, false);
        destination.SetFloat(DivuvoSceneLight.DaylightId, 0.6f);
        destination.SetVector(DivuvoSceneLight.NightTintId, grey);

        DivuvoSceneLight.Copy(source, destination);

        // A source without a value must not darken the destination to its unset 0 or a black night.
        Assert.Equal(daylight ? 0.25f : 0.6f, destination.GetFloat(DivuvoSceneLight.DaylightId));
        Assert.Equal(tint ? Tint : grey, destination.GetVector(DivuvoSceneLight.NightTintId));
    }

    /// <summary>A material whose shader declares the chosen scene-light values and nothing else of them.</summary>
    internal static Material MaterialWith(bool daylight, bool tint, bool lamp)
    {
        string text = "#shader Test/SceneLight\n"
            + (daylight ? "uniform float _PelwickDaylight;\n" : "")
            + (tint ? "uniform vec4 _PelwickNightTint;\n" : "")
            + (lamp ? "uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);\n" : "")
            + "uniform vec4 _Other;\n#vertex\nvoid main() { gl_Position = vec4(0.0); }\n#fragment\nout vec4 c;\nvoid main() { c = _Other; }\n";
        return new Material(new Shader(ShaderSource.Parse(text, "scene-light-test")));
    }
}
