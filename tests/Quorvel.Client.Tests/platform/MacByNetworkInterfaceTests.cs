/*
 * Feeds faked network interfaces to FirstPhysicalAddress and expects the first one's address as
 * hex digits without separators, or the text NULL when there is none or the query throws.
 */
using System.Net.NetworkInformation;

namespace Quorvel.Client.Tests.Platform;

public class MacByNetworkInterfaceTests
{
    sealed class FakeInterface(string hex) : NetworkInterface
    {
        public override PhysicalAddress GetPhysicalAddress() => PhysicalAddress.Parse(hex);
    }

    /// <summary>
    /// The interfaces come from functions so that the exceptions are raised inside
    /// FirstPhysicalAddress, not while the rows are built.
    /// </summary>
    public static TheoryData<string, Func<IEnumerable<NetworkInterface>>, string> Cases => new()
    {
        { "first of two", () => [new FakeInterface("0A-1B-2C-3D-4E-5F"), new FakeInterface("00-00-00-00-00-01")], "0A1B2C3D4E5F" },
        { "none", () => [], "NULL" },
        { "query refused", () => throw new NetworkInformationException(13), "NULL" },
        { "not supported", () => throw new PlatformNotSupportedException(), "NULL" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_address_of_the_first_interface_or_NULL(string _, Func<IEnumerable<NetworkInterface>> interfaces, string expected)
        => Assert.Equal(expected, NativeExtensionBase.FirstPhysicalAddress(interfaces));
}
