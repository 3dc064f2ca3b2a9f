namespace Splashmoor.Platform.Updates;

/// <summary>The feed's address gave no answer: the request fails, as it would with the store offline.</summary>
internal sealed class FeedUnreachableException(string message) : Exception(message);
