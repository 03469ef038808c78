/*
 * Checks that Gallery.TryPrepare fills a new folder with preferences that already answer the
 * privacy and consent questions, and that it refuses a folder holding a preferences file or its
 * backup. Both tests use a scratch directory deleted afterwards.
 */
using Pegwise.Ads;
using Pegwise.Engine;
using Pegwise.Harness;

namespace Pegwise.Desktop.Tests;

public sealed class GalleryTests : IDisposable
{
    private readonly DirectoryInfo m_Scratch = Directory.CreateTempSubdirectory("pegwise-gallery-test-");

    [Fact]
    public void A_gallery_starts_from_its_own_progress()
    {
        var folder = Path.Combine(m_Scratch.FullName, "new");

        Assert.True(Gallery.TryPrepare(folder, out var prepared));

        Assert.Equal(folder, prepared);
        // Reads the folder back from disk; the fallback 0 differs from the expected 1, so a
        // missing key fails.
        var prefs = new FilePreferences(folder);
        Assert.Equal(1, prefs.GetInt("Settings_PrivacyPolicyAccepted", 0));
        Assert.Equal((int)ConsentStatus.Obtained, prefs.GetInt(ConsentService.STATUS_PREFERENCE_KEY, 0));
    }

    [Theory]
    [InlineData(FilePreferences.FileName)]
    [InlineData(FilePreferences.FileName + ".bak")] // the preferences would be restored from it
    public void A_data_folder_with_progress_is_left_alone(string name)
    {
        var file = Path.Combine(m_Scratch.FullName, name);
        File.WriteAllText(file, "{\n  \"Chapter01_Beginner_01\": 3\n}\n");
        Assert.False(Gallery.TryPrepare(m_Scratch.FullName, out _));

        // A refusal must also leave the existing file unchanged.
        Assert.Equal("{\n  \"Chapter01_Beginner_01\": 3\n}\n", File.ReadAllText(file));
    }

    public void Dispose() => m_Scratch.Delete(recursive: true);
}
