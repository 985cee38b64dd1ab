using Lanternfield.Engine;

namespace Lanternfield.Engine.Tests.Support;

/// <summary>The repository's shipped content folder, found from the test's base directory.</summary>
internal static class TestContent
{
    public static string Root { get; } = ContentPaths.FindContentRoot(startDirectory: AppContext.BaseDirectory);
}
