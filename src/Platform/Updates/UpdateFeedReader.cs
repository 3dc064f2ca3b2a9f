/*
 * Turns a configured feed location into an AppUpdateInfo in two steps: FetchAsync gets the bytes
 * over HTTP or from disk, then Parse validates them and compares the version with the running one.
 * The exception type matters to InAppUpdates: FeedUnreachableException fails the request, while
 * any other exception is logged and answered as no update. Nothing is kept between calls.
 */
using System.Text.Json;

namespace Splashmoor.Platform.Updates;

/// <summary>
/// Reads the update feed, a JSON file or an http(s) address holding {"version": "1.2.0", "notes": "...", "link": "https://..."}.
/// What comes back is untrusted: it is bounded in size and checked field by field.
/// </summary>
internal static class UpdateFeedReader
{
    private const int MaxBytes = 64 * 1024;
    private const int MaxNotes = 1000;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The feed's bytes; throws <see cref="FeedUnreachableException"/> when the address gives none.</summary>
    public static async Task<byte[]> FetchAsync(string feed)
    {
        if (Uri.TryCreate(feed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // A body over MaxBytes makes HttpClient throw HttpRequestException, so an oversized
            // response counts as unreachable, whereas an oversized file raises
            // InvalidDataException.
            using var http = new HttpClient { Timeout = Timeout, MaxResponseContentBufferSize = MaxBytes };
            try
            {
                using var response = await http.GetAsync(uri).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new FeedUnreachableException($"{feed} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its ten-second timeout as TaskCanceledException. The
                // exception thrown above for a bad status matches neither filtered type, so it
                // leaves unwrapped.
                throw new FeedUnreachableException($"{feed}: {e.Message}");
            }
        }
        // Whatever is not an absolute http(s) address is taken as a file path; a relative one
        // resolves against the working directory.
        var info = new FileInfo(feed);
        if (!info.Exists) throw new FileNotFoundException($"no feed file at {info.FullName}");
        if (info.Length > MaxBytes) throw new InvalidDataException($"{info.FullName} is larger than {MaxBytes} bytes");
        return await File.ReadAllBytesAsync(info.FullName).ConfigureAwait(false);
    }

    public static AppUpdateInfo Parse(byte[] bytes, Version current)
    {
        if (bytes.Length > MaxBytes) throw new InvalidDataException($"the feed is larger than {MaxBytes} bytes");
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the feed is not a JSON object");
        if (!Version.TryParse(Text(root, "version"), out var version))
            throw new InvalidDataException("\"version\" is not a version such as 1.2.0");
        var notes = Text(root, "notes", optional: true) ?? string.Empty;
        if (notes.Length > MaxNotes)
            throw new InvalidDataException($"\"notes\" is longer than {MaxNotes} characters");
        var link = Text(root, "link", optional: true);
        if (link is not null && !(Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
            throw new InvalidDataException("\"link\" is not an http(s) address");
        // An equal version is no update. Version ranks an absent part below zero, so a feed's
        // 1.2.0 is newer than a running 1.2 but not than 1.2.0.
        var availability = version > current ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable;
        return new AppUpdateInfo(availability, current, version, notes, link);
    }

    /// <summary>
    /// A missing name gives null only when optional. A name present with a non-string value, JSON
    /// null included, throws either way, so "notes": null rejects the whole feed.
    /// </summary>
    private static string? Text(JsonElement root, string name, bool optional = false)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
            return value.GetString();
        if (optional && !root.TryGetProperty(name, out _)) return null;
        throw new InvalidDataException($"\"{name}\" is {(optional ? "not a text" : "missing or not a text")}");
    }
}
