namespace Splashmoor.Server.State;

/// <summary>Who is online on a master of the region, for friend lookups that answer the same on every master.</summary>
internal interface IPresence : IDisposable
{
    void SetOnline(string userId);

    void SetOffline(string userId);

    /// <summary>Whether each user is on a master, in the order asked; on the server thread, null when it cannot tell.</summary>
    void Find(IReadOnlyList<string> userIds, Action<bool[]?> done);
}
