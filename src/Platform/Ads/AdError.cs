namespace Splashmoor.Platform.Ads;

/// <summary>Why an ad did not load.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
