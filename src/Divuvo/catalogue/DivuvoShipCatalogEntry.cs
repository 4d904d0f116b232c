/*
 * Carries one ship's baked JSON values in settable properties and derives the answers callers need
 * from them. The computed properties store nothing: each reads the raw values again on every call,
 * so a later change to a raw value shows at once. They are kept out of the JSON, as is the picture
 * reach, which is set in memory. Raw numbers may be absent or out of range, so the OrDefault
 * properties replace unusable ones, while the HasValid properties report them.
 */
using System.Text.Json.Serialization;

namespace Divuvo.Catalogue;

/// <summary>One ship of the catalogue, as baked: its identity, its runtime resources with their
/// digests, its controls and its menu profile.</summary>
public sealed class DivuvoShipCatalogEntry
{
    public string? Id { get; set; }
    public string? DisplayName { get; set; }
    public string? Author { get; set; }
    public string? ArtCredits { get; set; }
    public string? YearBuilt { get; set; }
    public string? Category { get; set; }
    public string? SourceDefinitionPath { get; set; }
    public string? SourceContentSha256 { get; set; }
    public int DefinitionFormat { get; set; }
    /// <summary>
    /// The explicit key is needed because the camel-case policy would look for "bundleStatusValue".
    /// BundleStatus would claim the same "bundleStatus" key if it were not ignored.
    /// </summary>
    [JsonPropertyName("bundleStatus")]
    public int BundleStatusValue { get; set; }
    public int NativeControllerCompatibility { get; set; }
    public int TextureSource { get; set; }
    public bool HasCustomAutoTexturizationSettings { get; set; }
    public int ShipSizeWidth { get; set; }
    public int ShipSizeHeight { get; set; }
    public bool HasElectricalLayer { get; set; }
    public bool HasElectricalPanel { get; set; }
    public bool HasRopesLayer { get; set; }
    public bool RequiresStructuralMaterials { get; set; }
    public bool RequiresElectricalMaterials { get; set; }
    public bool SourceClosureComplete { get; set; }
    public string? SourceParseError { get; set; }
    public string? RuntimeDefinitionResource { get; set; }
    public string? RuntimeExteriorTextureResource { get; set; }
    public string? RuntimeDefinitionSha256 { get; set; }
    public string? RuntimeExteriorTextureSha256 { get; set; }
    public int ElectricalControlCount { get; set; }
    public int VisibleElectricalControlCount { get; set; }
    public int InteractiveElectricalControlCount { get; set; }
    public int PrimaryTelegraphCount { get; set; }
    public bool RuntimeConversionValidated { get; set; }
    public string[]? DependencyPaths { get; set; }
    public string[]? DependencySha256 { get; set; }
    public string[]? MissingDependencyPaths { get; set; }
    public int MenuOrder { get; set; }
    public string? Unlock { get; set; }
    public int RewardedAds { get; set; }
    public float CameraZoomFactor { get; set; }
    public float SpawnOffsetX { get; set; }
    public float SpawnOffsetY { get; set; }
    public float SunkHoldSeconds { get; set; }
    public float OutlineSkirtMetres { get; set; }
    public int RuntimeExteriorWidth { get; set; }
    public int RuntimeExteriorHeight { get; set; }
    public int RuntimePositionCount { get; set; }
    public int RuntimeTriangleIndexCount { get; set; }

    /// <summary>How far the exterior picture reaches past the ship's cells; none for a picture of its cells alone
    /// (every ship of the catalogue). The yard sets it for the ships it builds.</summary>
    [JsonIgnore]
    public DivuvoShipPictureReach? RuntimeExteriorReach { get; set; }

    [JsonIgnore]
    public DivuvoShipBundleStatus BundleStatus => (DivuvoShipBundleStatus)BundleStatusValue;

    /// <summary>
    /// The cast accepts numbers the enum does not name: 7 gives a value equal to no member, so
    /// IsRuntimeSelectable turns false without an exception.
    /// </summary>
    [JsonIgnore]
    public DivuvoShipControllerCompatibility ControllerCompatibility =>
        (DivuvoShipControllerCompatibility)NativeControllerCompatibility;

    [JsonIgnore]
    public bool IsRewardedUnlock => Unlock == "rewarded";

    /// <summary>
    /// Free ships must ask for 0 ads and rewarded ones for at least 1. A null, differently cased or
    /// unknown Unlock is invalid whatever the count.
    /// </summary>
    [JsonIgnore]
    public bool HasValidUnlockRule => Unlock == "free" ? RewardedAds == 0 : IsRewardedUnlock && RewardedAds > 0;

    /// <summary>
    /// Judges the baked values alone: digests need only be non-empty here, and no resource is
    /// loaded or hashed. Absent keys leave zeros and nulls, so a sparse entry fails.
    /// </summary>
    [JsonIgnore]
    public bool IsRuntimeSelectable =>
        BundleStatus == DivuvoShipBundleStatus.RuntimeValidated
        && ControllerCompatibility == DivuvoShipControllerCompatibility.ExactlyOnePrimaryTelegraph
        && (SourceClosureComplete || RuntimeConversionValidated)
        && !string.IsNullOrEmpty(RuntimeDefinitionResource)
        && !string.IsNullOrEmpty(RuntimeExteriorTextureResource)
        && !string.IsNullOrEmpty(RuntimeDefinitionSha256)
        && !string.IsNullOrEmpty(RuntimeExteriorTextureSha256)
        && ElectricalControlCount > 0
        && VisibleElectricalControlCount > 0
        && InteractiveElectricalControlCount > 0
        && PrimaryTelegraphCount == 1;

    /// <summary>
    /// Out-of-range values fall back to 3 rather than clamp: 45 stays 45, but 61 gives 3, as do 0
    /// and NaN.
    /// </summary>
    [JsonIgnore]
    public float SunkHoldSecondsOrDefault => SunkHoldSeconds > 3f && SunkHoldSeconds <= 60f ? SunkHoldSeconds : 3f;

    [JsonIgnore]
    public float OutlineSkirtMetresOrDefault =>
        OutlineSkirtMetres > 0f && OutlineSkirtMetres <= 2f ? OutlineSkirtMetres : 0f;

    /// <summary>
    /// Tells a deliberate 0 from a rejected value, which OutlineSkirtMetresOrDefault cannot: 0 and
    /// 2.5 both come out there as 0, but only 0 is valid here.
    /// </summary>
    [JsonIgnore]
    public bool HasValidOutlineSkirt =>
        float.IsFinite(OutlineSkirtMetres) && OutlineSkirtMetres >= 0f && OutlineSkirtMetres <= 2f;

    /// <summary>
    /// The finite test stops positive infinity, which passes the first comparison and which the
    /// JSON options allow as a named literal. An absent key leaves 0, giving 1.
    /// </summary>
    [JsonIgnore]
    public float CameraZoomFactorOrDefault =>
        CameraZoomFactor > 0f && float.IsFinite(CameraZoomFactor) ? CameraZoomFactor : 1f;
}
