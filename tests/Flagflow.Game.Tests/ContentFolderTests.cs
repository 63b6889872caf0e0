/*
 * Checks where GameContent looks for the content folder, using empty folders laid out like a macOS
 * bundle under a temporary root. Only the existence of the folders counts, so no content is put in
 * them.
 */
using Flagflow.Game.Levels;

namespace Flagflow.Game.Tests;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "flagflow-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so that cleaning up does not fail a test
        // that passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A macOS bundle keeps its content in Contents/Resources, apart from the code in Contents/MacOS.</summary>
    [Theory]
    [InlineData("beside", "beside")]
    [InlineData("bundle", "bundle")]
    [InlineData("both", "beside")]
    [InlineData("none", "beside")]
    public void The_game_finds_its_content_beside_it_or_in_its_bundles_resources(string shipped, string found)
    {
        var macOS = Directory.CreateDirectory(Path.Combine(_root, "Flagflow.app", "Contents", "MacOS")).FullName;
        var beside = Path.Combine(macOS, "content");
        var bundled = Path.Combine(_root, "Flagflow.app", "Contents", "Resources", "content");
        if (shipped is "beside" or "both") Directory.CreateDirectory(beside);
        if (shipped is "bundle" or "both") Directory.CreateDirectory(bundled);
        // The folder beside the code wins when both exist, and its path is also the answer when
        // neither does, so a returned path need not exist.
        Assert.Equal(found == "beside" ? beside : bundled, GameContent.FolderFor(macOS));
    }
}
