namespace Splashmoor.Platform.Sharing;

/// <summary>The system clipboard, which the window provides.</summary>
public interface IClipboard
{
    void SetText(string text);
}
