namespace Pegwise.Tests.Architecture;

/// <summary>
/// Every engine source lives in a folder, and its namespace is the folder's (the engine build checks the
/// namespaces); nothing lies loose beside the project file.
/// </summary>
public sealed class EngineLayoutTests
{
    [Fact]
    public void TheEngineRootHoldsNoSources()
    {
        var engine = Path.Combine(FindRoot(), "src", "Pegwise.Engine");
        Assert.True(File.Exists(Path.Combine(engine, "Pegwise.Engine.csproj")));
        Assert.Empty(Directory.EnumerateFiles(engine, "*.cs").Select(Path.GetFileName));
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pegwise.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository root (Pegwise.sln) was not found above " + AppContext.BaseDirectory);
    }
}
