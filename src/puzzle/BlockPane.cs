using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// The puzzle scene's full-screen input blocker with named holds: it is up while any hold remains.
/// The scene controller holds "gameS" and the mixing holds "Mix".
/// </summary>
public sealed class BlockPane : Component
{
    public GameObject? _blockPane;
    public List<string> _mark = new();

    protected override void OnCloned(Component original) => _mark = new List<string>(_mark);

    public bool IsBlocked => _mark.Count > 0;

    public void Set(string name, bool on)
    {
        if (on) _mark.Add(name);
        else _mark.Remove(name);
        _blockPane?.SetActive(_mark.Count > 0);
    }
}
