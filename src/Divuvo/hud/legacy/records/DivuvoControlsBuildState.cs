using Divuvo.Catalogue;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>What the legacy controls are built from, once.</summary>
public readonly record struct DivuvoControlsBuildState(object? WorldCamera, DivuvoToolDefinition[] PlayerTools, NativeApi.ElectricalControlDescriptor[] ElectricalDescriptors, Divuvo.Catalogue.DivuvoShipCatalogEntry[] ShipEntries, int SelectedShipIndex, uint SelectedNativeShipId, DivuvoGraphicsQualityState GraphicsQualityState);
