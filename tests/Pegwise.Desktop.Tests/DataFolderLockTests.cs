namespace Pegwise.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("pegwise-lock-");

    public void Dispose() => _folder.Delete(true);

    [Fact]
    public void OnlyOneHolderAtATimeAndTheLockIsFreeAgainOnceLetGo()
    {
        Assert.True(DataFolderLock.TryAcquire(_folder.FullName, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryAcquire(_folder.FullName, out var second));
        Assert.Null(second);

        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(_folder.FullName, out var third));
        third!.Dispose();
    }
}
