using Divuvo.Docks;

namespace Divuvo.Helicopter;

// The helicopter's rentals as the guide's offers read them.
internal sealed partial class DivuvoHelicopter : IDivuvoHelicopterOffers
{
    bool IDivuvoHelicopterOffers.EverRented(string kindId) => Rent.RentsOf(kindId) > 0;

    bool IDivuvoHelicopterOffers.ForRent(string kindId) => _dock.ForRent(kindId);

    bool IDivuvoHelicopterOffers.Out => _dock.Out;

    bool IDivuvoHelicopterOffers.OpenOffer(string kindId) => _dock.OfferKind(kindId, DivuvoHelicopterRentDock.DudazudFrom);

    bool IDivuvoHelicopterOffers.OfferWindowOpen => _dock.HelicopterSelectOpen || _dock.VideoRunning || _dock.RentWindowOpen;
}
