using System.Collections;
using Jigsaw.Platform;

namespace Jigsaw.Content;

/// <summary>
/// Waits a time; then, while a condition still holds, waits again with the time multiplied by a
/// factor (0 or less counts as 1); once it no longer holds, calls back once. Starting it again
/// cancels the running wait. Waits run in real time on a routine of the owner and end with it.
/// </summary>
public sealed class Waiter
{
    readonly Component subscrObj;
    Action? _calback;
    Func<bool>? _whileFunc;
    Routine? _observer;
    bool _wait;
    float _waitSec = 5;

    public Waiter(Component owner) { subscrObj = owner; }

    public bool IsWait => _wait && _observer?.IsRunning == true;

    public void Start(float waitSec, float scaleTime, Func<bool> condition, Action callback)
    {
        _observer?.Stop();
        _waitSec = waitSec;
        _whileFunc = condition;
        _calback = callback;
        _wait = true;
        _observer = subscrObj.StartRoutine(Run(scaleTime <= 0 ? 1 : scaleTime));
    }

    public void Stop()
    {
        _observer?.Stop();
        _observer = null;
        _wait = false;
    }

    IEnumerator Run(float factor)
    {
        while (true)
        {
            yield return Wait.RealSeconds(_waitSec);
            _waitSec *= factor;
            if (!(_whileFunc?.Invoke() ?? false)) break;
        }
        _wait = false;
        try { _calback?.Invoke(); }
        catch (Exception ex) { Log.Debug("waiter callback failed: " + ex.Message); }
    }
}
