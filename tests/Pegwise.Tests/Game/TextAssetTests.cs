/*
 * Checks reading text files from disk and locating the content folder. TextAsset.FromFile returns
 * the raw bytes, or logs an error and returns null; ContentFolder joins relative names to a static
 * Root that can be changed.
 */
using Pegwise.Engine;

namespace Pegwise.Tests.Game;

public sealed class TextAssetTests : GameTestBase
{
    [Fact]
    public void A_file_is_read_whole_under_its_name_and_a_missing_one_is_reported()
    {
        using var folder = new TempFolder();
        // The first three bytes are the UTF-8 byte order mark; they count towards the six bytes,
        // so reading must not strip them.
        File.WriteAllBytes(folder.File("Levels.csv"), [0xEF, 0xBB, 0xBF, (byte)'a', (byte)',', (byte)'b']);

        var asset = TextAsset.FromFile(folder.File("Levels.csv"));
        Assert.NotNull(asset);
        Assert.Equal("Levels", asset.Name);
        Assert.Equal(6, asset.Bytes.Length);

        Assert.Null(TextAsset.FromFile(folder.File("Missing.csv")));
        // A folder's path fails like a missing file, with a logged error and no exception.
        Assert.Null(TextAsset.FromFile(folder.Path));
        Assert.Equal(2, LogLines.Errors.Count(e => e.StartsWith("Could not read the text asset '", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_content_folder_sits_beside_the_running_assembly_unless_pointed_elsewhere()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), ContentFolder.Root);
        // Needs the real localization file to be present beside the test assembly.
        Assert.NotNull(ContentFolder.LoadText("Localization/Localization.csv"));

        ContentFolder.Root = "/elsewhere";
        // Building a path only joins the parts; the folder need not exist.
        Assert.Equal(Path.Combine("/elsewhere", "Levels.csv"), ContentFolder.GetPath("Levels.csv"));
    }
}
