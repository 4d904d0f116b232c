using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Ships;

/// <summary>Where the ships page's thumbnail queue gets a ship's picture: one load per call, none when the ship has
/// no thumbnail or it cannot be read.</summary>
public interface IDivuvoHudThumbnailSource
{
    UiSprite? Load(string stableId);
}
