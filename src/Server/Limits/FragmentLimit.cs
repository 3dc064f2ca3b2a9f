using LiteNetLib;

namespace Splashmoor.Server.Limits;

/// <summary>The transport's fragment count that holds a message of the size limit, even at the smallest packet size.</summary>
internal static class FragmentLimit
{
    public static ushort For(int maxMessageBytes)
    {
        var smallestFragment = NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;
        return (ushort)Math.Clamp((maxMessageBytes + smallestFragment - 1) / smallestFragment, 1, ushort.MaxValue);
    }
}
