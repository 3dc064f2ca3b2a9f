namespace Splashmoor.Protocol.Codes;

/// <summary>How a network view's ownership may move.</summary>
public enum OwnershipOption : byte
{
    /// <summary>It stays with its creator.</summary>
    Fixed = 0,

    /// <summary>Any player may take it over without asking.</summary>
    Takeover = 1,

    /// <summary>A player asks the owner, who decides.</summary>
    Request = 2,
}
