namespace Tidewrack.Rooms.Protocol;

/// <summary>How a message travels: control, calls, creates and destroys reliably and in order; streams unreliably, newest wins.</summary>
public enum Delivery : byte
{
    ReliableOrdered = 0,
    Sequenced = 1,
}
