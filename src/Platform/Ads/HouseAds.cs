/*
 * Serves ads from the catalogue read at construction and tracks what is on show. Banner and
 * interstitial requests both go through Load, which posts the work to the completion queue; Choose
 * then picks an ad or states a problem. BannerView and InterstitialAd call back into Remove,
 * Present and Dismiss, which keep the banner list and Showing up to date.
 */
using Splashmoor.Engine.Logging;

namespace Splashmoor.Platform.Ads;

/// <summary>
/// The desktop ad service: it serves the game's own house ads for the configured ad units, a few frames
/// after each request, and keeps the banners and the interstitial on show for the window to draw.
/// </summary>
public sealed class HouseAds
{
    private readonly CompletionQueue _completions;
    private readonly HouseAdCatalog _catalog;
    private readonly Dictionary<string, AdFormat> _units;
    private readonly List<BannerView> _banners = [];
    /// <summary>
    /// Counts the ads served per format, so both interstitial units share one sequence of turns.
    /// </summary>
    private readonly Dictionary<AdFormat, int> _rotation = [];

    internal HouseAds(PlatformOptions options, CompletionQueue completions, EngineLog log)
    {
        _completions = completions;
        Log = log;
        _catalog = HouseAdCatalog.Load(options.AdFolder);
        Units = new AdUnits(options.BannerUnit, options.InterstitialUnit, options.InterstitialHubUnit);
        // Assigning by key lets two units share an id without an exception; the later entry's
        // format then counts.
        _units = new(StringComparer.Ordinal)
        {
            [Units.Banner] = AdFormat.Banner,
            [Units.Interstitial] = AdFormat.Interstitial,
            [Units.InterstitialHub] = AdFormat.Interstitial,
        };
        Keyword = options.AdKeyword;
    }

    /// <summary>The configured ad units.</summary>
    public AdUnits Units { get; }

    /// <summary>The configured request keyword.</summary>
    public string Keyword { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Banners on the window, in creation order.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The interstitial covering the window, until the player closes it.</summary>
    public InterstitialAd? Showing { get; private set; }

    internal EngineLog Log { get; }

    public void Initialize(Action<AdInitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // The problem is logged by the first call only, but each call posts its own completion.
        if (!IsInitialized && _catalog.Problem is { } problem)
            Log.Warning($"Ads: {problem}; every ad request will fail.");
        IsInitialized = true;
        _completions.Post(() => onComplete(new AdInitializationStatus(_catalog.Ads.Count)));
    }

    /// <summary>
    /// The unit id is not looked up here; an unknown one shows up as a failed load.
    /// </summary>
    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var view = new BannerView(this, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    /// <summary>Loads an interstitial; the completion gets the ad, or none and the reason.</summary>
    public void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        Load(unitId, AdFormat.Interstitial, request, (ad, error) => onLoaded(ad is null ? null : new InterstitialAd(this, unitId, ad), error));
    }

    internal void Load(string unitId, AdFormat format, AdRequest request, Action<HouseAd?, AdError?> onLoaded)
    {
        // The keywords are copied now because the caller may change the request's list before the
        // completion runs.
        var keywords = request.Keywords.ToArray();
        _completions.Post(() =>
        {
            var ad = Choose(unitId, format, keywords, out var problem);
            // The callback gets either an ad or an error, never both or neither; BannerView relies
            // on this when it raises LoadFailed.
            onLoaded(ad, problem is null ? null : new AdError(problem));
        });
    }

    internal void Remove(BannerView view) => _banners.Remove(view);

    internal void Present(InterstitialAd ad) => Showing = ad;

    /// <summary>
    /// Only the ad on show can be dismissed. The false result keeps InterstitialAd.Close from
    /// raising Closed a second time, or for an ad that another has replaced.
    /// </summary>
    internal bool Dismiss(InterstitialAd ad)
    {
        if (Showing != ad) return false;
        Showing = null;
        return true;
    }

    /// <summary>
    /// The unit and its format are checked before the catalogue, so a wrong request is reported as
    /// such even when no ads could be read. A failed choice uses up no turn.
    /// </summary>
    private HouseAd? Choose(string unitId, AdFormat format, string[] keywords, out string? problem)
    {
        problem = null;
        if (!_units.TryGetValue(unitId, out var unitFormat))
            problem = $"No ad unit \"{unitId}\" is configured.";
        else if (unitFormat != format)
            problem = $"Ad unit \"{unitId}\" serves {Plural(unitFormat)}, not {Plural(format)}.";
        else if (_catalog.Problem is { } catalogProblem)
            problem = $"No ad to serve: {catalogProblem}.";
        if (problem is not null) return null;

        var candidates = _catalog.Ads.Where(a => a.Format == format).ToList();
        var matching = candidates.Where(a => a.Keywords.Any(keywords.Contains)).ToList();
        // Keywords are a preference: when no ad matches, all ads of the format stay in the
        // running.
        if (matching.Count > 0) candidates = matching;
        if (candidates.Count == 0)
        {
            problem = $"No {format.ToString().ToLowerInvariant()} house ad to serve for unit \"{unitId}\".";
            return null;
        }
        // Successive loads take turns, so the same ad does not always show.
        var turn = _rotation.GetValueOrDefault(format);
        _rotation[format] = turn + 1;
        // With three candidates, turns 0, 1, 2 and 3 give indexes 0, 1, 2 and 0. The remainder
        // also keeps the index in range when keywords shrink the list between loads.
        return candidates[turn % candidates.Count];
    }

    private static string Plural(AdFormat format) => format == AdFormat.Banner ? "banners" : "interstitials";
}
