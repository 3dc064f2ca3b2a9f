namespace Splashmoor.App.Tests.Support;

/// <summary>Tests that open the window: one at a time, on one display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowTests : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
