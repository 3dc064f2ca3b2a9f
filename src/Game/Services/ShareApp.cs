using Splashmoor.Engine.Core;
using Splashmoor.Platform;
using Splashmoor.Platform.Sharing;

namespace Splashmoor.Game.Services;

/// <summary>Opens the share chooser with a plain-text invitation; the message goes exactly as <see cref="body"/> holds it.</summary>
[ContentType]
public sealed class ShareApp : Component
{
    public const string ChooserTitle = "Share Via";

    public string subject = "Splashmoor";

    /// <summary>The message; by default an invitation with the configured store link, ending where the scene may add the room.</summary>
    public string? body;

    public static string DefaultBody(string storeLink) => "I'm playing Splashmoor now, " + storeLink + " This is the room:";

    protected override void Awake()
    {
        if (World.Services.TryGet<PlatformServices>(out var platform))
            body ??= DefaultBody(platform.StoreLink);
    }

    public void shareText()
    {
        if (ServiceLookup.Require<ShareSheet>(this) is not { } sheet) return;
        var intent = new ShareIntent { Action = ShareIntent.ActionSend, Type = ShareIntent.PlainText }
            .PutExtra(ShareIntent.ExtraSubject, subject)
            .PutExtra(ShareIntent.ExtraText, body);
        sheet.StartChooser(intent, ChooserTitle);
    }
}
