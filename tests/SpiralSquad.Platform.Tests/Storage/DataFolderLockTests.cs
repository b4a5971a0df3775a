/*
 * Checks that a data folder has one holder at a time: TryTake returns null while another hold is
 * live, even within one process, and succeeds again once that hold is disposed.
 */
namespace SpiralSquad.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_held_folder_refuses_a_second_hold_until_the_first_lets_go_and_its_file_stays()
    {
        var first = DataFolderLock.TryTake(folder);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryTake(folder));

        first.Dispose();
        using var second = DataFolderLock.TryTake(folder);
        Assert.NotNull(second);
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
    }
}
