using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Switches all of a piece's colliders at once (off while it is mixed or dragged).</summary>
public sealed class Colliders : Component
{
    public List<Collider2D> _colliders = new();
    bool _enable = true;

    protected override void OnCloned(Component original) => _colliders = new List<Collider2D>(_colliders);

    public bool Enable
    {
        get => _enable;
        set { _enable = value; foreach (var c in _colliders) c.Enabled = value; }
    }
}
