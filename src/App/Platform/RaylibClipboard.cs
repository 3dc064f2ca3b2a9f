using Raylib_cs;
using Splashmoor.Platform.Sharing;

namespace Splashmoor.App.Platform;

/// <summary>The system clipboard through the window library; it needs the window open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
