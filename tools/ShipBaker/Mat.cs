/*
 * Names the colours designs are painted with, as 0xRRGGBB numbers that double as lookup keys. They
 * are matched exactly, so a value changed here must also change in the painted designs and in the
 * tables that MaterialBook loads.
 */
namespace ShipBaker;

/// <summary>Colour keys of the committed material tables that the designs paint with.</summary>
public static class Mat
{
    /// <summary>
    /// PlanePainter compares cells with Window by equality: in a fighter's canopy 0xA8D8EA becomes
    /// glass, while a filled cell one shade off becomes frame.
    /// </summary>
    public const uint HullSteel = 0x2E3A46, Bulkhead = 0x44505C, DeckSteel = 0x6E7B86, Steel = 0x5A6672,
        Super = 0xE6E4DA, Iron = 0x4A4440, Copper = 0xB87333, Aluminium = 0xB8C2CC, Engine = 0x30302E,
        Boiler = 0x5C2E22, Funnel = 0x8C1F1A, IronBallast = 0x262A2E, LeadKeel = 0x505A64, Stone = 0x7A7468,
        Coal = 0x1C1C1C, Fuel = 0x2A2218, Cargo = 0x6B5B3E, Cabin = 0x3A3028, Hold = 0x1E2A36,
        Oak = 0x7A5230, Pine = 0xA8804E, Frames = 0x5E3E22, Teak = 0x9C6B3A, Spar = 0xC8A06A, Joinery = 0xB5895A,
        Balsa = 0xE8D4A8, Lacquer = 0xB02820, Window = 0xA8D8EA, Porthole = 0x7FB8D0, Canvas = 0xEFE6D2,
        Matting = 0xC89A5A, RedSail = 0xA8322C, Awning = 0xD8D0C0, Hemp = 0x8A7350, Wire = 0x50585E,
        Fender = 0x1E1E1E, Collar = 0xE05A1E, Grp = 0xF2F2EE, Foam = 0xF4E04D, Pylon = 0xABBFCF;

    // Electrical layer
    public const uint SteamDynamo = 0xFF2010, DieselGen = 0xFF6010, Battery = 0xC83C28, OilStore = 0xFF9A50,
        DeckLamp = 0xFFE080, CabinLight = 0xFFD060, Masthead = 0xFFF4C8, PortLight = 0xFF4C4C, StarboardLight = 0x48FF6C,
        Searchlight = 0xF0FFFF, Switch = 0x40A0FF, Telegraph = 0x2060FF, SteamEngine = 0xA040C0, Diesel = 0xB060E0,
        Outboard = 0xC080F0, Oars = 0x8A5A2C, SailDrive = 0xD0B080, Screw = 0x8040A0, Paddle = 0x6040A0,
        Horn = 0xA0A0A0, Smoke = 0x707070, Cable = 0xFFA040;

    /// <summary>
    /// Goes by the key alone, not the table's kind, so a further control colour has to be added
    /// here.
    /// </summary>
    public static bool IsControl(uint electricalKey) => electricalKey is Switch or Telegraph or Horn;
}
