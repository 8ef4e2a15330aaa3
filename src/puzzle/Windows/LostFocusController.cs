using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// A pane that closes when the player presses outside it: while enabled, a primary press whose UI
/// hits include neither this object nor one of <see cref="_extraObj"/> raises <see cref="OnLostFocus"/>
/// and disables the watch until <see cref="StartWait"/>.
/// </summary>
public class LostFocusController : Component
{
    /// <summary>Objects whose presses do not count as outside (the button that opens the pane, say).</summary>
    public GameObject[] _extraObj = Array.Empty<GameObject>();

    public event Action? OnLostFocus;
    public event Action? OnGetFocus;

    public void StartWait()
    {
        Enabled = true;
        OnGetFocus?.Invoke();
    }

    /// <summary>True stops the watch, false resumes it (without telling <see cref="OnGetFocus"/>).</summary>
    public void PauseWait(bool pause) => Enabled = !pause;

    protected override void OnUpdate()
    {
        if (!Engine.Input.LeftPressed) return;
        foreach (var hit in EventSystem.Of(Engine).RaycastAll(Engine.Input.PointerPosition))
        {
            var go = hit.Graphic.GameObject;
            if (go == GameObject || Array.IndexOf(_extraObj, go) >= 0) return;
        }
        OnLostFocus?.Invoke();
        Enabled = false;
    }
}
