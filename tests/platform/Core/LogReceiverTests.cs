/*
 * Raises one log entry per level, from debug to exception, and compares what the two events of the
 * engine's log settings pass on.
 */
namespace Jigsaw.Platform.Tests.Core;

public class LogReceiverTests
{
    [Fact]
    public void A_receiver_hears_every_entry_before_the_filter_while_the_writer_hears_only_what_passes()
    {
        using var host = new HeadlessHost();
        var s = host.Engine.LogSettings;
        var received = new List<(LogLevel, string)>();
        var written = new List<(LogLevel, string)>();
        s.Received += (l, m) => received.Add((l, m));
        s.Written += (l, m) => written.Add((l, m));
        // The filter lets Error and above through. Exception must rank at least as high as Error,
        // which is why two of the five entries are written.
        s.Filter = level => level >= LogLevel.Error;
        Log.Debug("d"); Log.Info("i"); Log.Warning("w"); Log.Error("e");
        Log.Exception(new InvalidOperationException("x"));
        Assert.Equal(new[] { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception }, received.Select(r => r.Item1));
        Assert.Equal(new[] { LogLevel.Error, LogLevel.Exception }, written.Select(r => r.Item1));
        // Index 4 is the exception, the fifth entry logged; its text must carry the type name as
        // well as the message.
        Assert.Contains("InvalidOperationException: x", received[4].Item2);
    }
}
