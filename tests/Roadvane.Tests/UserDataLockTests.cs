/*
 * Checks that a user data folder can be held by one lock at a time. TryTake returns null with a
 * message while the folder is held, and succeeds again once the first lock is disposed. Where no
 * lock can be made, it still returns one and the problem goes to the log, so the caller carries
 * on.
 */
using Roadvane.TestKit;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class UserDataLockTests : IDisposable
{
    private readonly TempFolder _temp = new("datalock-");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        var folder = _temp.File("Roadvane");
        var first = UserDataLock.TryTake(folder, out var none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(UserDataLock.TryTake(folder, out var problem));
        Assert.Contains("already running", problem);
        Assert.Contains(folder, problem);
        using (var elsewhere = UserDataLock.TryTake(_temp.File("Other"), out _)) Assert.NotNull(elsewhere);

        first!.Dispose();
        using var again = UserDataLock.TryTake(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_does_not_stop_the_game()
    {
        using var game = new TestGame();
        // A plain file sits at the folder's path, so no folder can be made there.
        var blocked = _temp.File("a file");
        File.WriteAllText(blocked, "where the folder belongs");

        using var taken = UserDataLock.TryTake(blocked, out var problem);

        Assert.NotNull(taken);
        Assert.Null(problem);
        Assert.True(game.LogLines.Contains("cannot be locked"));
    }
}
