/*
 * Checks the three answers of DataFolderLock.TryAcquire on a temporary folder: null while another
 * claim holds it, a claim without a NotHeldBecause when it is held, and a claim carrying a reason
 * when the folder cannot be written.
 */
using Drillborne.Engine;
using Xunit.Abstractions;

namespace Drillborne.Engine.Tests;

/// <summary>One claim per data folder at a time; a folder nobody can write gives a claim that is not held.</summary>
public sealed class DataFolderLockTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AHeldFolderIsRefusedUntilItsHolderLetsGo()
    {
        var first = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(first.NotHeldBecause);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path));

        first.Dispose();
        using var second = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(second);
        Assert.Null(second.NotHeldBecause);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesAClaimThatIsNotHeld()
    {
        // A null guard means the folder could not be made unwritable here, so the test ends early
        // and passes. The guard is declared before the claim and is therefore disposed after it.
        using var guard = Unwritable.Make(_folder.Path, out var whyNot);
        if (guard is null)
        {
            output.WriteLine($"skipped: {whyNot}");
            return;
        }

        using var claim = DataFolderLock.TryAcquire(_folder.Path);

        Assert.NotNull(claim);
        Assert.False(string.IsNullOrEmpty(claim.NotHeldBecause));
        Assert.False(File.Exists(_folder.File(DataFolderLock.FileName)));
    }
}
