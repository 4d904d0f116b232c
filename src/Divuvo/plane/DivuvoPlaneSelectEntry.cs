namespace Divuvo.Plane;

/// <summary>One card of the plane list: the plane, and whether the player has it (every plane of the hangar).</summary>
public sealed record DivuvoPlaneSelectEntry(string Id, bool Owned)
{
    /// <summary>The text key of a plane's name.</summary>
    public static string NameKey(string id) => "plane_name_" + id;

    /// <summary>The text key of a plane's class line.</summary>
    public static string ClassKey(string id) => id switch
    {
        "airliner" => "plane_class_airliner",
        "f4u" => "plane_class_deck",
        "a4" => "plane_class_attack",
        "f5" or "f14" => "plane_class_jet",
        _ => "plane_class_prop",
    };
}
