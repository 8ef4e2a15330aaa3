using System.Numerics;

namespace Jigsaw.Platform;

/// <summary>
/// Screens that stand above everything the game draws, the immediate-mode pass included, and take
/// every press while they are up: what an outside service (an ad network's full-screen ad, its banner
/// views) puts over the app. A source at <see cref="SortingOrder"/> or above is drawn after the
/// immediate-mode pass; while a blocking overlay is up, the pass's invisible buttons see no press.
/// </summary>
public sealed class ModalOverlay
{
    /// <summary>Above the game's windows and the device dialogs.</summary>
    public const int SortingOrder = 32000;

    readonly List<Canvas> _blocking = new();

    public static ModalOverlay Of(Engine e) => e.Services.GetOrAdd(() => new ModalOverlay());

    /// <summary>Whether a blocking overlay is up and showing.</summary>
    public bool IsUp
    {
        get
        {
            _blocking.RemoveAll(c => c.IsDestroyed);
            foreach (var c in _blocking) if (c.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Drawn after the immediate-mode pass.</summary>
    public static bool IsAbove(IScreenDrawSource source) => source.SortingOrder >= SortingOrder;

    /// <summary>
    /// A full-screen canvas above everything that lives across scene loads. With <paramref name="blocking"/>
    /// a backdrop takes every press (tinted by <paramref name="backdrop"/>); without it presses reach what
    /// lies below outside the canvas's own raycast targets (a banner strip).
    /// </summary>
    public static Canvas Open(Engine e, string name, bool blocking, Color backdrop = default, int order = 0)
    {
        var go = new GameObject(name, e);
        GameObject.KeepAcrossLoads(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder + order;
        if (!blocking) return canvas;
        var shade = UiKit.Rect(canvas.Transform, "Backdrop", Vector2.Zero);
        shade.Stretch();
        shade.GameObject.AddComponent<Image>().Color = backdrop;
        Of(e)._blocking.Add(canvas);
        return canvas;
    }
}
