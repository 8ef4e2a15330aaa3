using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>
/// The parts of a window's view: named buttons with their actions (in the order they were bound),
/// the text and the frame. The view builder attaches the drawn buttons here; tests press them by name.
/// </summary>
public sealed class WindowParts : Component
{
    Dictionary<string, List<Action>> _actions = new();
    public Func<Rect>? Frame;
    public Action<string>? TextSetter;
    public Action? TextCenterer;
    public Action<string, Color>? ButtonTinter;

    protected override void OnCloned(Component original) => _actions = new Dictionary<string, List<Action>>();

    public void Bind(string button, Action action)
    {
        if (!_actions.TryGetValue(button, out var list)) _actions[button] = list = new List<Action>();
        list.Add(action);
    }

    /// <summary>A press of the named button: its actions in binding order.</summary>
    public void Press(string button)
    {
        if (!_actions.TryGetValue(button, out var list)) return;
        foreach (var a in list.ToArray()) a();
    }

    public IEnumerable<string> Buttons => _actions.Keys;

    public void SetText(string text) => TextSetter?.Invoke(text);
    public void CenterText() => TextCenterer?.Invoke();
    public void SetButtonColor(string button, Color color) => ButtonTinter?.Invoke(button, color);
    public Rect FrameRect() => Frame?.Invoke() ?? default;
}
