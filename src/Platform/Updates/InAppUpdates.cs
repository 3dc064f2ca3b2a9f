using Splashmoor.Engine.Logging;

namespace Splashmoor.Platform.Updates;

/// <summary>
/// The desktop in-app update: the configured feed is read off the main thread and answered on it; a newer
/// version starts the immediate-update screen, which stays until the player closes it. A missing or bad feed
/// answers "no update" and says why in the log; a feed address that gives no answer fails the request.
/// </summary>
public sealed class InAppUpdates
{
    private readonly string _feed;
    private readonly Version _current;
    private readonly CompletionQueue _completions;
    private readonly EngineLog _log;
    private AppUpdateOperation? _flow;

    internal InAppUpdates(PlatformOptions options, CompletionQueue completions, EngineLog log)
    {
        _feed = options.UpdateFeed;
        _current = options.AppVersion;
        _completions = completions;
        _log = log;
    }

    /// <summary>The update on show in the window, if any.</summary>
    public AppUpdateInfo? Screen { get; private set; }

    public AppUpdateInfoRequest RequestAppUpdateInfo()
    {
        var request = new AppUpdateInfoRequest();
        if (string.IsNullOrWhiteSpace(_feed))
        {
            _completions.Post(() => Answer(request, NoUpdate("no update feed is configured", LogLevel.Information)));
            return request;
        }
        _ = Task.Run(async () =>
        {
            Action answer;
            try
            {
                var info = UpdateFeedReader.Parse(await UpdateFeedReader.FetchAsync(_feed).ConfigureAwait(false), _current);
                answer = () => Answer(request, info);
            }
            catch (FeedUnreachableException e)
            {
                answer = () =>
                {
                    _log.Warning($"Update: the feed could not be reached: {e.Message}.");
                    request.Complete(AppUpdateError.FeedUnreachable, e.Message);
                };
            }
#pragma warning disable CA1031 // Whatever the feed does, the request is answered.
            catch (Exception e)
#pragma warning restore CA1031
            {
                answer = () => Answer(request, NoUpdate($"the feed {_feed} is not usable: {e.Message}", LogLevel.Warning));
            }
            _completions.PostFromWorker(answer);
        });
        return request;
    }

    /// <summary>Starts the immediate update: the update screen when the feed offered a newer version.</summary>
    public AppUpdateOperation StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(options);
        var flow = new AppUpdateOperation();
        if (_flow is not null)
            _completions.Post(() => flow.Complete(AppUpdateError.UpdateInProgress, "an update screen is already on show"));
        else if (info.Availability != UpdateAvailability.UpdateAvailable)
            _completions.Post(() => flow.Complete(AppUpdateError.UpdateNotAvailable, "there is no newer version to update to"));
        else
        {
            _flow = flow;
            Screen = info;
        }
        return flow;
    }

    /// <summary>The player closed the update screen.</summary>
    public void CloseScreen()
    {
        if (_flow is not { } flow) return;
        _flow = null;
        Screen = null;
        flow.Complete(AppUpdateError.UserCanceled, "the player closed the update screen");
    }

    private void Answer(AppUpdateInfoRequest request, AppUpdateInfo info)
    {
        if (info.Availability == UpdateAvailability.UpdateAvailable)
            _log.Info($"Update: version {info.AvailableVersion} is available (this is {_current}).");
        request.Result = info;
        request.Complete();
    }

    private AppUpdateInfo NoUpdate(string why, LogLevel level)
    {
        _log.Write(level, $"Update: {why}; no update.");
        return new AppUpdateInfo(UpdateAvailability.UpdateNotAvailable, _current, null, string.Empty, null);
    }
}
