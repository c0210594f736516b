using LiteNetLib;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport.Udp;

internal static class Deliveries
{
    public static DeliveryMethod ToMethod(Delivery delivery) =>
        delivery == Delivery.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;

    /// <summary>Fragments a manager may reassemble into one message: the cap, not the library's 65,535.</summary>
    public static ushort FragmentsFor(int maxMessageBytes) =>
        (ushort)Math.Clamp((maxMessageBytes / (NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize)) + 1, 1, ushort.MaxValue);
}
