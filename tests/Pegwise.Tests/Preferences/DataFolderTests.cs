/*
 * Pins the order in which DataFolder.Resolve chooses: command line, then its own environment
 * variable, then XDG_CONFIG_HOME, then .config under the home folder. The environment is passed in
 * as a lookup function and the home folder as a path, so the real ones play no part.
 */
using Pegwise.Engine;

namespace Pegwise.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder m_Root = new();

    public void Dispose() => m_Root.Dispose();

    // Paths in the table are relative to a temporary root; "-" stands for "not given".
    [Theory]
    [InlineData("cmd", "env", "xdg", "cmd")]
    [InlineData("-", "env", "xdg", "env")]
    [InlineData("", "env", "xdg", "env")]
    [InlineData("-", "-", "xdg", "xdg/pegwise")]
    [InlineData("-", "", "xdg", "xdg/pegwise")]
    [InlineData("-", "-", "", "home/.config/pegwise")]
    [InlineData("-", "-", "-", "home/.config/pegwise")]
    public void PicksTheFirstGivenSource(string commandLine, string dataDir, string configHome, string expected)
    {
        // An empty string stays empty instead of becoming a path, because the rows also check that
        // an empty source is passed over like a null one.
        string? Given(string value) => value switch
        {
            "-" => null,
            "" => "",
            _ => m_Root.File(value),
        };
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Given(dataDir),
            ["XDG_CONFIG_HOME"] = Given(configHome),
        };

        var folder = DataFolder.Resolve(Given(commandLine), name => environment.GetValueOrDefault(name), m_Root.File("home"));

        Assert.Equal(Path.GetFullPath(m_Root.File(expected)), folder);
        // Resolve creates the folder as well as naming it, so callers can write into it at once.
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void RelativeConfigHomeIsIgnored()
    {
        var folder = DataFolder.Resolve(null, name => name == "XDG_CONFIG_HOME" ? "relative/config" : null, m_Root.File("home"));

        Assert.Equal(m_Root.File("home/.config/pegwise"), folder);
    }
}
