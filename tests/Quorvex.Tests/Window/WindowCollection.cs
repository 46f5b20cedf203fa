namespace Quorvex.Tests.Window;

/// <summary>Window tests share one display and never run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "window";
}
