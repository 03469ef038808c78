using System.Runtime.CompilerServices;
using Pegwise.Engine;

namespace Pegwise.Tests.Engine;

/// <summary>
/// What the parallel suite rests on: a test's constructor, its body (across awaits and the tasks it starts)
/// and its Dispose see one engine context, and no earlier test has seen that context.
/// </summary>
public sealed class ContextPerTestTests : IDisposable
{
    private static readonly ConditionalWeakTable<EngineContext, object> s_Seen = new();

    private readonly EngineContext m_Context = EngineContext.Current;

    public ContextPerTestTests()
    {
        Assert.True(s_Seen.TryAdd(m_Context, new object()), "This test started in an engine context an earlier test used.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public async Task The_constructors_context_is_the_tests_own_through_awaits(int yields)
    {
        Assert.Same(m_Context, EngineContext.Current);
        for (var i = 0; i < yields; i++)
        {
            await Task.Yield();
            Assert.Same(m_Context, EngineContext.Current);
        }
        Assert.Same(m_Context, await Task.Run(() => EngineContext.Current, TestContext.Current.CancellationToken));
    }

    public void Dispose() => Assert.Same(m_Context, EngineContext.Current);
}
