using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The two-picture timer: flips between the pictures every few seconds of real time, so it goes
/// on while the game clock is stopped. The board starts and stops it and answers its event.
/// </summary>
public sealed class SwapTextures
{
    public bool _showMainNow = true;
    public float _secSwapMode;
    IDisposable? _timer;

    public static event Action<bool>? OnNeedChange
    { add => PuzzleStatics.Current.OnNeedChange += value; remove => PuzzleStatics.Current.OnNeedChange -= value; }

    public SwapTextures(float seconds)
    {
        _secSwapMode = seconds;
        var statics = PuzzleStatics.Current;
        _timer = Streams.Interval(TimeSpan.FromSeconds(seconds), realTime: true).Subscribe(_ =>
        {
            _showMainNow = !_showMainNow;
            statics.OnNeedChange?.Invoke(_showMainNow);
        });
    }

    public void Stop() { _timer?.Dispose(); _timer = null; }
}
