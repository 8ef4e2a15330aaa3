/*
 * Runs twenty kills against one shared preferences folder, so damage can carry over, and stops at
 * the first one for which KillOnce reports a problem.
 */
using Jigsaw.Tools.PrefsKill;

namespace Jigsaw.PrefsKill.Tests;

public class KillTests
{
    [Fact]
    public void Twenty_kills_during_writes_never_leave_unreadable_preferences_lost_changes_or_temporary_files()
    {
        string dir = Directory.CreateTempSubdirectory("jigsaw-kill-").FullName;
        var rng = new Random(20);
        for (int i = 1; i <= 20; i++)
        {
            var r = KillLoop.KillOnce(dir, rng);
            Assert.True(r.Problem == null, $"kill {i}: {r.Problem}");
        }
    }
}
