/*
 * Runs the solver as a child process on level 2, then loads the solution it wrote to a temporary
 * folder and replays it to see that it wins. The stored solution's text is read before the child
 * starts and compared after the replay, so a write to the wrong place shows as a difference.
 */
using System.Collections.Concurrent;
using QuietDeck.Play.Solutions;
using QuietDeck.Testing;

namespace QuietDeck.Tests.Level;

/// <summary>The solver finds a level's solution through inputs alone and writes it only to the folder it is given.</summary>
[Collection(GameCollection.Name)]
public sealed class SolverTests
{
    [Fact]
    public void A_found_solution_goes_to_the_out_folder_and_wins_on_its_own_replay()
    {
        var dir = Directory.CreateTempSubdirectory("solved");
        var stored = File.ReadAllText(Solution.PathOf(2));
        try
        {
            var lines = new ConcurrentQueue<string>();
            var child = ChildProcess.Start("QuietDeck.Play.dll", ["solve", "2", "--budget", "60", "--jobs", "3", "--out", dir.FullName], lines.Enqueue);
            Assert.True(child.WaitForExit(TimeSpan.FromMinutes(3)), "the solver did not end");
            // Output lines arrive through the callback while the test waits, and stderr is added
            // so a failed exit code shows both.
            string output = string.Join("\n", lines) + "\n" + child.Stderr;
            Assert.True(child.ExitCode == 0, output);
            Assert.Contains("level 2: SOLVED by ", output);

            var found = Solution.Load(Solution.PathOf(2, dir.FullName));
            Assert.StartsWith(SolutionSolver.NotePrefix, found.Note);
            Assert.True(SolutionReplay.Run(found).Won, "the written solution does not win when replayed");
            Assert.Equal(stored, File.ReadAllText(Solution.PathOf(2)));
        }
        finally { dir.Delete(recursive: true); }
    }
}
