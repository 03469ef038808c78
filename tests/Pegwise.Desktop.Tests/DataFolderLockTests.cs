/*
 * Checks that DataFolderLock.TryAcquire admits one holder per folder, even within a single
 * process, hands out null when refused, and succeeds again once the holder has been disposed.
 */
namespace Pegwise.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo m_Folder = Directory.CreateTempSubdirectory("pegwise-lock-");

    public void Dispose() => m_Folder.Delete(true);

    [Fact]
    public void OnlyOneHolderAtATimeAndTheLockIsFreeAgainOnceLetGo()
    {
        Assert.True(DataFolderLock.TryAcquire(m_Folder.FullName, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryAcquire(m_Folder.FullName, out var second));
        Assert.Null(second);

        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(m_Folder.FullName, out var third));
        third!.Dispose();
    }
}
