/*
 * Checks the two halves of the support log: the filter that lets exceptions through or refuses
 * them, and the file that collects lines as JSON. The filter is handed its times directly, while
 * the file test freezes the engine's clock so that the written times are exact. The file functions
 * are static and take no host, so the host is created before they are called.
 */
using Jigsaw.Platform;
using Jigsaw.Services;

namespace Jigsaw.Game.Tests.Services;

public class SupportLogTests
{
    static readonly DateTime T0 = new(2027, 1, 5, 3, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_burst_of_exceptions_is_marked_as_spam_then_refused_for_five_minutes_while_messages_always_pass()
    {
        var filter = new HashExeption();
        var got = new List<(bool, string)>();
        // The calls fall at 0, 0.5 and so on up to 3 seconds: the sixth, at 2.5, passes with the
        // note, and the seventh is refused.
        for (int i = 0; i < 7; i++)
        {
            bool pass = filter.AddException(LogLevel.Exception, T0.AddSeconds(i * 0.5), out var note);
            got.Add((pass, note));
        }
        Assert.Equal(new[] { (true, ""), (true, ""), (true, ""), (true, ""), (true, ""), (true, "spam"), (false, "") }, got);
        Assert.True(filter.AddException(LogLevel.Error, T0.AddSeconds(10), out _));
        // A full 300 seconds counted from the sixth exception would last until 302.5 and fail the
        // check at 301.
        Assert.False(filter.AddException(LogLevel.Exception, T0.AddSeconds(299), out _));
        Assert.True(filter.AddException(LogLevel.Exception, T0.AddSeconds(301), out var after));
        Assert.Equal("", after);
        // Exceptions more than four seconds apart never make a burst.
        for (int i = 1; i <= 10; i++) Assert.True(filter.AddException(LogLevel.Exception, T0.AddSeconds(301 + i * 5), out _));
    }

    [Fact]
    public void Lines_go_to_the_log_file_or_its_buffer_while_a_send_waits()
    {
        using var host = new HeadlessHost();
        WallClock.Of(host.Engine).Freeze(T0);
        SupportFile.Func("loaded", "", LogLevel.Info);
        SupportFile.Func("broken", "at X.Y()", LogLevel.Exception);
        // From here lines go to the buffer file, so GetAll below must not contain "later".
        SupportFile._waitSend = true;
        SupportFile.Func("later", "", LogLevel.Warning);

        Assert.Equal("\n{\"time\":\"2027.01.05 03.00\",\"type\":\"Info\",\"condition\":\"loaded\",\"stack\":\"\"}" +
                     "\n{\"time\":\"2027.01.05 03.00\",\"type\":\"Exception\",\"condition\":\"broken\",\"stack\":\"at X.Y()\\nExtraMessage: \"}",
            SupportFile.GetAll());
        Assert.Contains("later", File.ReadAllText(host.Engine.Paths.Data(SupportFile.fileName + SupportFile.postfixNmaeBuf)));
        SupportFile.Clear();
        Assert.False(SupportFile.Exist());
        Assert.Equal("", SupportFile.GetAll());
    }
}
