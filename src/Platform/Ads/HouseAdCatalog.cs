/*
 * Reads and validates a folder's ads.json into a list of house ads. Load is the way in, and it
 * hands each array item to Read, which throws InvalidDataException at the first fault. Load turns
 * that, and file or JSON errors, into Problem with an empty list, so one bad entry rejects the
 * whole catalogue.
 */
using System.Text.Json;

namespace Splashmoor.Platform.Ads;

/// <summary>The house ads of a folder's ads.json; a file that does not validate serves nothing and says why.</summary>
internal sealed class HouseAdCatalog
{
    public const string FileName = "ads.json";
    private const int MaxCaption = 200;

    private HouseAdCatalog(IReadOnlyList<HouseAd> ads, string? problem)
    {
        Ads = ads;
        Problem = problem;
    }

    public IReadOnlyList<HouseAd> Ads { get; }

    /// <summary>Why nothing is served, when the catalogue could not be read.</summary>
    public string? Problem { get; }

    public static HouseAdCatalog Load(string? folder)
    {
        // No folder counts as a problem, whereas an empty "ads" array is valid and gives no ads
        // and no problem.
        if (folder is null) return new([], "no house ads are configured");
        var path = Path.Combine(folder, FileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!document.RootElement.TryGetProperty("ads", out var list) || list.ValueKind != JsonValueKind.Array)
                return new([], $"{path}: expected an object with an \"ads\" array");
            var ads = new List<HouseAd>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
                ads.Add(Read(item, folder, $"{path}: ads[{i++}]"));
            return new(ads, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // Messages from Read already begin with the path, so it is put in front of the others
            // only.
            return new([], e is InvalidDataException ? e.Message : $"{path}: {e.Message}");
        }
    }

    private static HouseAd Read(JsonElement item, string folder, string where)
    {
        // A missing, non-string or empty member throws, and the message names the place, such as
        // ads[2].caption.
        string Text(string name) =>
            item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0
                ? v.GetString()! : throw new InvalidDataException($"{where}.{name}: expected a text");

        // Reading the format first also proves that the item is an object, which the keywords
        // lookup below relies on. The match is case-sensitive.
        var format = Text("format") switch
        {
            "banner" => AdFormat.Banner,
            "interstitial" => AdFormat.Interstitial,
            var other => throw new InvalidDataException($"{where}.format: \"{other}\" is neither \"banner\" nor \"interstitial\""),
        };
        var image = Text("image");
        // Images sit beside the catalogue; a name that reaches elsewhere is refused.
        if (Path.GetFileName(image) != image || image is "." or "..")
            throw new InvalidDataException($"{where}.image: \"{image}\" must be a file name in the ads folder");
        var imagePath = Path.Combine(folder, image);
        if (!File.Exists(imagePath))
            throw new InvalidDataException($"{where}.image: no file {imagePath}");
        var caption = Text("caption");
        // A caption of 200 characters passes and one of 201 is refused.
        if (caption.Length > MaxCaption)
            throw new InvalidDataException($"{where}.caption: longer than {MaxCaption} characters");
        // Keywords are optional: anything but an array counts as none, and entries that are not
        // strings are skipped.
        var keywords = item.TryGetProperty("keywords", out var k) && k.ValueKind == JsonValueKind.Array
            ? k.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
            : [];
        return new HouseAd(Text("name"), format, imagePath, caption, keywords);
    }
}
