using System.Globalization;
using System.Text;

namespace Splashmoor.Platform.Sharing;

/// <summary>The chooser on show: the player copies the message, saves it as a text file, or cancels.</summary>
public sealed class ShareChooser
{
    private static readonly UTF8Encoding FileText = new(encoderShouldEmitUTF8Identifier: false);
    private readonly ShareSheet _sheet;

    internal ShareChooser(ShareSheet sheet, string title, string? subject, string text)
    {
        _sheet = sheet;
        Title = title;
        Subject = subject;
        Text = text;
    }

    public string Title { get; }

    public string? Subject { get; }

    /// <summary>The message, exactly as it was given.</summary>
    public string Text { get; }

    /// <summary>Whether there is a clipboard to copy to.</summary>
    public bool CanCopy => _sheet.Clipboard is not null;

    public void CopyToClipboard()
    {
        var clipboard = _sheet.Clipboard ?? throw new InvalidOperationException("There is no clipboard to copy to.");
        clipboard.SetText(Text);
        _sheet.Close(this, "Share: the message is on the clipboard.");
    }

    /// <summary>Writes the message to a new file in the shared folder and returns its path.</summary>
    public string SaveToFile()
    {
        Directory.CreateDirectory(_sheet.Folder);
        var stamp = _sheet.Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(_sheet.Folder, $"share-{stamp}.txt");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(_sheet.Folder, string.Create(CultureInfo.InvariantCulture, $"share-{stamp}-{n}.txt"));
        File.WriteAllText(path, Text, FileText);
        _sheet.Close(this, $"Share: the message is saved as {path}.");
        return path;
    }

    public void Cancel() => _sheet.Close(this, "Share: cancelled.");
}
