/*
 * Creates a session from the common test data, leaving the ship, the shared buffers and deep
 * validation to the caller.
 */
using Divuvo.Native;

namespace Divuvo.Tests.Native.Sessions;

internal static class NativeSessionFactory
{
    public static NativeSession Create(string shipId, NativeSessionReusableBuffers? buffers = null, bool deep = true) =>
        NativeSession.Create(NativeTestData.StructuralJson, NativeTestData.ElectricalJson, NativeTestData.ShipDefinition(shipId),
            NativeTestData.HeightMap, buffers, deep);
}
