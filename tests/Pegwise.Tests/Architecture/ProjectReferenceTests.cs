using System.Xml.Linq;

namespace Pegwise.Tests.Architecture;

/// <summary>
/// The projects depend one way: the engine on nothing of ours, the game on the engine, the harness, the programs
/// and tools on the game; the desktop program on no tool; nothing on the desktop program but its own tests, and
/// nothing on the harness but the desktop program and tests. Only the desktop program uses the window library.
/// </summary>
public sealed class ProjectReferenceTests
{
    private static readonly string s_Root = FindRoot();

    // Each project with the only projects of ours it may reference.
    public static TheoryData<string, string[]> AllowedReferences => new()
    {
        { "src/Pegwise.Engine/Pegwise.Engine.csproj", [] },
        { "src/Pegwise.Game/Pegwise.Game.csproj", ["Pegwise.Engine"] },
        { "src/Pegwise.Harness/Pegwise.Harness.csproj", ["Pegwise.Game", "Pegwise.Engine"] },
        { "src/Pegwise.Desktop/Pegwise.Desktop.csproj", ["Pegwise.Harness", "Pegwise.Game", "Pegwise.Engine"] },
        { "tools/Pegwise.Levels/Pegwise.Levels.csproj", ["Pegwise.Game", "Pegwise.Engine"] },
        { "benchmarks/Pegwise.Benchmarks/Pegwise.Benchmarks.csproj", ["Pegwise.Game", "Pegwise.Engine", "Pegwise.Levels"] },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void AProjectReferencesOnlyTheLayersBelowIt(string project, string[] allowed)
    {
        var referenced = References(project);
        Assert.All(referenced, name => Assert.Contains(name, allowed));
    }

    [Fact]
    public void OnlyTheDesktopTestsReferenceTheDesktopProgram()
    {
        var referencing = Projects().Where(path => References(path).Contains("Pegwise.Desktop"))
            .Select(path => Path.GetFileNameWithoutExtension(path));
        Assert.Equal(["Pegwise.Desktop.Tests"], referencing);
    }

    [Fact]
    public void OnlyTheDesktopProgramAndTestsReferenceTheHarness()
    {
        var referencing = Projects().Where(path => References(path).Contains("Pegwise.Harness"))
            .Select(path => Path.GetFileNameWithoutExtension(path))
            .Where(name => !name.EndsWith(".Tests", StringComparison.Ordinal));
        Assert.Equal(["Pegwise.Desktop"], referencing);
    }

    [Fact]
    public void OnlyTheDesktopProgramReferencesTheWindowLibrary()
    {
        var referencing = Projects().Where(path => Packages(path).Contains("Raylib-cs"))
            .Select(path => Path.GetFileNameWithoutExtension(path));
        Assert.Equal(["Pegwise.Desktop"], referencing);
    }

    private static IEnumerable<string> Projects() =>
        Directory.EnumerateFiles(s_Root, "*.csproj", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                && !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    private static string[] References(string project)
    {
        var path = Path.IsPathRooted(project) ? project : Path.Combine(s_Root, project);
        return [.. XDocument.Load(path).Descendants("ProjectReference")
            .Select(reference => Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/')))];
    }

    private static string[] Packages(string project) =>
        [.. XDocument.Load(project).Descendants("PackageReference").Select(reference => reference.Attribute("Include")!.Value)];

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
