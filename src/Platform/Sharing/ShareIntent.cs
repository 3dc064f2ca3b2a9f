namespace Splashmoor.Platform.Sharing;

/// <summary>What the game asks to share: an action, a content type and named extras.</summary>
public sealed class ShareIntent
{
    public const string ActionSend = "send";
    public const string ExtraSubject = "subject";
    public const string ExtraText = "text";
    public const string PlainText = "text/plain";

    private readonly Dictionary<string, string?> _extras = new(StringComparer.Ordinal);

    public string? Action { get; set; }

    public string? Type { get; set; }

    public IReadOnlyDictionary<string, string?> Extras => _extras;

    public ShareIntent PutExtra(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _extras[name] = value;
        return this;
    }
}
