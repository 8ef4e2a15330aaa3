/*
 * Starts the program in a child process stripped of its display variables, then checks exit code 2
 * and a single line on stderr.
 */
using System.Diagnostics;

namespace Jigsaw.Window.Tests;

public class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_with_2()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "jigsaw.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Directory.CreateTempSubdirectory("jigsaw-nodisplay-").FullName);
        // Changes the child's environment only; the test process keeps its display for the other
        // tests.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }
}
