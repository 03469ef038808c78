/*
 * Keeps one empty test that xUnit reports as skipped, with its reason.
 */
namespace Pegwise.Desktop.Tests;

public class WindowSmokeTests
{
    [Fact(Skip = "The desktop window is not built yet.")]
    public void WindowOpens() { }
}
