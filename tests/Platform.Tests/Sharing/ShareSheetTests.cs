/*
 * Checks that a plain-text send intent opens a chooser with its title, subject and text, and that
 * saving writes the text to a file and closes the sheet. An intent of another type must open
 * nothing and log one error. Both tests start from the intent that Send builds.
 */
using Splashmoor.Platform.Sharing;
using Splashmoor.Platform.Tests.Support;

namespace Splashmoor.Platform.Tests.Sharing;

public sealed class ShareSheetTests
{
    /// <summary>
    /// The line break, the non-ASCII bar and the trailing space would each show up trimming,
    /// newline conversion or a wrong encoding.
    /// </summary>
    private const string Message = "I'm playing Splashmoor now, https://x.example This is the room:\nLagoon ∣ 7 ";

    [Fact]
    public void SaveToFile_PlainTextSend_WritesTheMessageExactlyInTheDataFolder()
    {
        using var world = new PlatformWorld();
        var sheet = world.Services.Share;
        sheet.StartChooser(Send(Message), "Share Via");
        var chooser = sheet.Open!;
        Assert.Equal(("Share Via", "Splashmoor", Message, false), (chooser.Title, chooser.Subject, chooser.Text, chooser.CanCopy));

        var first = chooser.SaveToFile();
        // Sharing the same text again must give a second file, not overwrite the first.
        sheet.StartChooser(Send(Message), "Share Via");
        var second = sheet.Open!.SaveToFile();

        Assert.NotEqual(first, second);
        foreach (var path in new[] { first, second })
        {
            Assert.Equal(Path.Combine(world.Folder, "shared"), Path.GetDirectoryName(path));
            // Comparing bytes also rules out a byte order mark, which GetBytes does not add.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Message), File.ReadAllBytes(path));
        }
        Assert.Null(sheet.Open);
    }

    [Fact]
    public void StartChooser_NotAPlainTextSend_OpensNothingAndSaysSo()
    {
        using var world = new PlatformWorld { ErrorsExpected = true };
        var intent = Send(Message);
        // Only the type changes, so it alone can cause the refusal.
        intent.Type = "image/png";
        world.Services.Share.StartChooser(intent, "Share Via");
        Assert.Null(world.Services.Share.Open);
        Assert.Single(world.Log.Errors);
    }

    private static ShareIntent Send(string text) =>
        new ShareIntent { Action = ShareIntent.ActionSend, Type = ShareIntent.PlainText }
            .PutExtra(ShareIntent.ExtraSubject, "Splashmoor").PutExtra(ShareIntent.ExtraText, text);
}
