using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>Keyed ad retries in their smallest form: nothing ever waits, so nothing is made due.</summary>
public sealed class RepeatRequest
{
    sealed class Holder { public RepeatRequest? Instance; }

    /// <summary>The persistent retry service; none until the ads subsystem creates it.</summary>
    public static RepeatRequest? Instance
    {
        get => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<Holder>().Instance;
        internal set => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<Holder>().Instance = value;
    }

    int _pending;

    public bool IsWork() => _pending > 0;
    public int ResetCount { get; private set; }
    public void ResetIncTime() => ResetCount++;

    internal void AddPendingForTest() => _pending++;
}
