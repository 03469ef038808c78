/*
 * Reads the engine's name to show that the tests reach it.
 */
namespace Pegwise.Tests;

public class SkeletonTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Pegwise.Engine", Pegwise.Engine.EngineInfo.Name);
}
