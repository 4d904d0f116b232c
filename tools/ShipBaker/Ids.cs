using System.Security.Cryptography;
using System.Text;

namespace ShipBaker;

public static class Ids
{
    /// <summary>A stable ship id: the slug and ten hex digits of its digest.</summary>
    public static string Of(string slug) =>
        slug + "-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(slug)))[..10];
}
