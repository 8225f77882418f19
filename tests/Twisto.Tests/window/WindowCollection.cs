namespace Twisto.Tests.Window;

/// <summary>
/// The tests that open a window or play sound through the device: Raylib has one window and one audio
/// device per process, so they run one at a time, beside the rest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
