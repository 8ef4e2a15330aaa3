using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// Base of every window. A window closes by destroying its own object; the destruction step raises
/// <see cref="OnClose"/>, which takes the window out of the <see cref="WindowController"/> registry.
/// </summary>
public abstract class CloseWindow : Component
{
    public event Action<CloseWindow>? OnClose;

    protected sealed override void OnDestroyed() => DestroyStep();

    /// <summary>Overrides must call the base, which reports the close.</summary>
    protected virtual void DestroyStep() => OnClose?.Invoke(this);
}

/// <summary>A window that can tell whether it covers the banner's place.</summary>
public interface IOverBanner
{
    /// <summary>The window's frame in world space.</summary>
    Rect GetSize();
}
