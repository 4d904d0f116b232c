namespace Divuvo.Host;

/// <summary>
/// Every feature object of the game, built once in this one list. The host holds this set in one field and calls
/// each feature from its frame loop in the order <c>docs/architecture.md</c> gives; no feature reaches another's
/// fields. A feature that lives for one session is made again by <see cref="BeginSession"/>.
/// </summary>
internal sealed class DivuvoFeatureSet
{
    public DivuvoFeatureSet(World.IDivuvoWorldHost world)
    {
        // World features (tide, volcano, reef, polar, moon, fireworks, floes, frost and the rest).
        Tide = new World.DivuvoTideFeature(world);
        Reef = new World.DivuvoReefFeature(world, Tide);
        Volcano = new World.DivuvoVolcanoFeature(world);
        Moon = new World.DivuvoMoonFeature(world);
        Floes = new World.DivuvoFloeFeature(world);
        Fireworks = new World.DivuvoFireworksFeature(world);
        Icicles = new World.DivuvoIcicleFeature(world);
        PolarSky = new World.DivuvoPolarSkyFeature(world);
    }

    // World features (tide, volcano, reef, polar, moon, fireworks, floes, frost and the rest).
    public World.DivuvoTideFeature Tide { get; }

    public World.DivuvoReefFeature Reef { get; }

    public World.DivuvoVolcanoFeature Volcano { get; }

    public World.DivuvoMoonFeature Moon { get; }

    public World.DivuvoFloeFeature Floes { get; }

    public World.DivuvoFireworksFeature Fireworks { get; }

    public World.DivuvoIcicleFeature Icicles { get; }

    public World.DivuvoPolarSkyFeature PolarSky { get; }

    // World tools (one tool set of the host-run tools).


    // Analytics observers and the meta features (ads, consent, rentals, prompts).


    // Diagnostics and reports.


    // Plane, helicopter and the features that fly.


    /// <summary>A new session began: per-session features reset here, in list order.</summary>
    public void BeginSession(ulong sessionId)
    {
        // World features.


        // World tools.


        // Analytics and meta.


        // Diagnostics.


        // Plane and helicopter.

    }
}
