/*
 * Plays three starts of the game over one data directory. The first posts a best of 777, the
 * second signs in again, and once the service file and its backup are deleted the third must still
 * know the same player and the same best. Each bed is disposed before the next one opens, and the
 * files are deleted only while no bed is running.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The game service file gone with its backup: the best kept in the settings is still the player's.</summary>
public class LostServiceFileTests
{
    /// <summary>
    /// Asks the manager for the best of the first board and runs up to 30 frames for the callback;
    /// -1 means that no value came.
    /// </summary>
    private static long Best(GameTestBed bed)
    {
        long? best = null;
        var boards = LeaderboardManager.Singleton!;
        boards.LoadPlayerScore(boards.GetLeaderboardId(0)!, v => best = v);
        bed.Host.RunUntil(() => best.HasValue, 30);
        return best ?? -1;
    }

    [Fact]
    public void TheHashedBestInTheSettingsSurvivesALostServiceFile()
    {
        var dir = GameTestBed.NewTempDir();
        try
        {
            string playerId;
            using (var bed = new GameTestBed(dataDir: dir))
            {
                var boards = LeaderboardManager.Singleton!;
                boards.SetPlayerScore(boards.GetLeaderboardId(0)!, 777);
                bed.Host.RunFrames(5);
                playerId = boards.PlayerId;
                Assert.StartsWith("local-", playerId);
            }
            // The next start's sign-in copies the service's best into the hashed record of the settings.
            using (var bed = new GameTestBed(dataDir: dir)) bed.Host.RunFrames(10);
            File.Delete(Path.Combine(dir, LocalGameService.FileName));
            File.Delete(Path.Combine(dir, LocalGameService.FileName + AtomicFile.BackupSuffix));

            using (var bed = new GameTestBed(dataDir: dir))
            {
                bed.Host.RunFrames(10);
                var boards = LeaderboardManager.Singleton!;
                Assert.Equal(playerId, boards.PlayerId);
                Assert.Equal(777, Best(bed));
                // Asks the service itself, past the manager, so a best known only from the
                // settings would not pass. A missing score becomes -1, which ends the wait and
                // fails the comparison.
                long? service = null;
                NativeServices.Leaderboards!.LoadPlayerScore(boards.GetLeaderboardId(0)!, LeaderboardTimeSpan.AllTime,
                    LeaderboardCollection.Public, (_, s) => service = s?.Value ?? -1);
                bed.Host.RunUntil(() => service.HasValue, 30);
                Assert.Equal(777, service);
            }
        }
        finally { GameTestBed.DeleteDir(dir); }
    }
}
