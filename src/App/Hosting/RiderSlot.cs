namespace Splashmoor.App.Hosting;

/// <summary>
/// The place of this game window among those open on the machine, held by an exclusive lock file for as long as the
/// window is open, so that two windows never ride under the same stored nick name.
/// </summary>
internal sealed class RiderSlot : IDisposable
{
    private const int MaxSlots = 16;
    private readonly FileStream? _lock;

    private RiderSlot(int number, FileStream? held)
    {
        Number = number;
        _lock = held;
    }

    public int Number { get; }

    /// <summary>The first free slot in <paramref name="folder"/>; the last one, shared, when all are taken.</summary>
    public static RiderSlot Claim(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var number = 1; number <= MaxSlots; number++)
        {
            try
            {
                var held = new FileStream(Path.Combine(folder, $"rider-{number}.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                return new RiderSlot(number, held);
            }
            catch (IOException)
            {
                // Held by another window: try the next one.
            }
        }
        return new RiderSlot(MaxSlots, null);
    }

    public void Dispose() => _lock?.Dispose();
}
