using Splashmoor.Engine.Logging;

namespace Splashmoor.Platform.Sharing;

/// <summary>The desktop share sheet: a chooser drawn in the window that copies a text message or saves it as a file.</summary>
public sealed class ShareSheet
{
    private readonly EngineLog _log;

    internal ShareSheet(string dataFolder, TimeProvider clock, IClipboard? clipboard, EngineLog log)
    {
        Folder = Path.Combine(dataFolder, "shared");
        Clock = clock;
        Clipboard = clipboard;
        _log = log;
    }

    /// <summary>The folder that saved messages go to.</summary>
    public string Folder { get; }

    /// <summary>The chooser on show, if any.</summary>
    public ShareChooser? Open { get; private set; }

    internal IClipboard? Clipboard { get; }

    internal TimeProvider Clock { get; }

    /// <summary>Shows a chooser titled <paramref name="title"/> for a plain-text send; anything else cannot be shared here and is logged.</summary>
    public void StartChooser(ShareIntent intent, string title)
    {
        ArgumentNullException.ThrowIfNull(intent);
        ArgumentNullException.ThrowIfNull(title);
        if (intent.Action != ShareIntent.ActionSend || intent.Type != ShareIntent.PlainText)
        {
            _log.Error($"Share: nothing here can handle \"{intent.Action}\" of \"{intent.Type}\"; only a send of {ShareIntent.PlainText} can be shared.");
            return;
        }
        intent.Extras.TryGetValue(ShareIntent.ExtraSubject, out var subject);
        intent.Extras.TryGetValue(ShareIntent.ExtraText, out var text);
        Open = new ShareChooser(this, title, subject, text ?? string.Empty);
    }

    internal void Close(ShareChooser chooser, string outcome)
    {
        if (Open != chooser) return;
        Open = null;
        _log.Info(outcome);
    }
}
