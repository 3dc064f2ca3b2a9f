/*
 * Builds the desktop services over one database and one completion queue, and drives them from the
 * world's frames. Install is the way in, as the constructor is private: it checks the options,
 * builds the services, adds this system to the world and then registers them for lookup by type.
 * From then on each frame start pumps the queue and ticks the notifications, and disposal closes
 * the database.
 */
using Splashmoor.Engine.Core;
using Splashmoor.Platform.Ads;
using Splashmoor.Platform.Analytics;
using Splashmoor.Platform.GameServices;
using Splashmoor.Platform.Notifications;
using Splashmoor.Platform.Sharing;
using Splashmoor.Platform.Social;
using Splashmoor.Platform.Storage;
using Splashmoor.Platform.Updates;

namespace Splashmoor.Platform;

/// <summary>
/// The desktop stand-ins of the phone services for one world, over one database in the data folder.
/// They complete on the world's main thread at the start of a frame, a few frames after each request.
/// </summary>
public sealed class PlatformServices : WorldSystem
{
    private readonly PlatformDatabase _database;
    private readonly CompletionQueue _completions;

    private PlatformServices(World world, PlatformOptions options, IClipboard? clipboard)
    {
        // Opened before the services, because LocalNotifications already queries it in its
        // constructor.
        _database = PlatformDatabase.Open(options.DataFolder);
        // One queue for all its users keeps their completions in the order they were posted,
        // across services.
        _completions = new CompletionQueue(options.CompletionFrames);
        var log = world.Log;
        Ads = new HouseAds(options, _completions, log);
        GameServices = new GameServicesClient(_database, options, _completions, log);
        Notifications = new LocalNotifications(_database, options.Clock, _completions, log);
        Share = new ShareSheet(options.DataFolder, options.Clock, clipboard, log);
        Updates = new InAppUpdates(options, _completions, log);
        Analytics = new ProgressionLog(_database, options.Clock, log);
        Social = new DesktopSocial();
        StoreLink = options.StoreLink;
    }

    /// <summary>The database file.</summary>
    public string DatabasePath => _database.Path;

    public HouseAds Ads { get; }

    public GameServicesClient GameServices { get; }

    public LocalNotifications Notifications { get; }

    public ShareSheet Share { get; }

    public InAppUpdates Updates { get; }

    public ProgressionLog Analytics { get; }

    public DesktopSocial Social { get; }

    /// <summary>The game's store page, for share messages.</summary>
    public string StoreLink { get; }

    /// <summary>Opens the database and registers every service with <paramref name="world"/>.</summary>
    public static PlatformServices Install(World world, PlatformOptions options, IClipboard? clipboard = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        // The delay must be at least one frame. With 3, a request posted at frame 10 completes in
        // the pump of frame 13.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.CompletionFrames);
        var services = new PlatformServices(world, options, clipboard);
        try
        {
            world.AddSystem(services);
        }
        catch
        {
            // When adding fails, the world does not hold this system to dispose it later, so the
            // database is closed here before the error goes on.
            services._database.Dispose();
            throw;
        }
        // Registration waits until the system is added, so a failed install leaves no service
        // registered over a closed database.
        world.Services.Set(services);
        world.Services.Set(services.Ads);
        world.Services.Set(services.GameServices);
        world.Services.Set(services.Notifications);
        world.Services.Set(services.Share);
        world.Services.Set(services.Updates);
        // Registered under the interface, so a lookup must ask for IAnalyticsService, not
        // ProgressionLog; the social service works the same way.
        world.Services.Set<IAnalyticsService>(services.Analytics);
        world.Services.Set<ISocialService>(services.Social);
        return services;
    }

    protected override void OnFrameBegin()
    {
        // Pumped before the tick, so a notification that a completion schedules for a time already
        // reached becomes a toast in the same frame.
        _completions.Pump();
        Notifications.Tick(World.Time.Elapsed);
    }

    protected override void OnDispose() => _database.Dispose();
}
