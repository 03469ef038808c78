using System.Runtime.CompilerServices;
using Pegwise.Engine;
using Xunit.Sdk;
using Xunit.v3;

// Test classes run in parallel: each test's flow has an engine context of its own (a fresh one on first use,
// or the one its headless host enters), so no two tests share a scene, a clock or a log.
[assembly: Parallelization(Mode = ParallelMode.Collections)]

namespace Pegwise.Tests;

internal static class ContextPerTest
{
    [ModuleInitializer]
    internal static void UseContextPerFlow() => EngineContext.UseContextPerFlow();
}
