using Splashmoor.Protocol.Codes;

namespace Splashmoor.Server.Rooms.Objects;

/// <summary>What the server knows of one view: whose it is and how that may change.</summary>
internal sealed class ViewRecord
{
    public ViewRecord(int viewId, int owner, OwnershipOption option, NetObject? netObject)
    {
        ViewId = viewId;
        Owner = owner;
        InitialOwner = owner;
        Option = option;
        Object = netObject;
    }

    public int ViewId { get; }

    /// <summary>Actor number, 0 for the room.</summary>
    public int Owner { get; set; }

    public int InitialOwner { get; }

    /// <summary>Set when the object is instantiated; for a scene view, whatever the master client's content states last.</summary>
    public OwnershipOption Option { get; set; }

    /// <summary>The instantiated object the view belongs to; none for a view placed in the scene.</summary>
    public NetObject? Object { get; }
}
