namespace Jigsaw.Platform;

/// <summary>
/// Maps window events onto the app lifecycle: focus loss and gain raise focus(false/true),
/// minimising raises pause(true) and restoring pause(false); closing pauses, drops focus, destroys
/// every object and saves the preferences.
/// </summary>
public sealed class WindowLifecycle
{
    readonly Engine _engine;
    bool _focused = true, _minimized;

    public WindowLifecycle(Engine engine) { _engine = engine; }

    public void Observe(bool focused, bool minimized)
    {
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _engine.SetPaused(minimized);
        }
        if (focused != _focused)
        {
            _focused = focused;
            _engine.SetFocus(focused);
        }
    }

    public void Close() => _engine.Shutdown();
}
