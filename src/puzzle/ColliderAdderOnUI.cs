using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>Gives UI images box colliders of their rectangle's size, so world hit queries meet them.</summary>
public sealed class ColliderAdderOnUI : Component
{
    public List<Image> elements = new();
    public readonly List<BoxCollider2D> _colliders = new();

    protected override void OnCloned(Component original) => elements = new List<Image>(elements);

    // Made before the first frame, once the list is filled. The platform's colliders follow their
    // transform at every query, so they need no per-frame refresh.
    protected override void OnStart()
    {
        foreach (var image in elements)
        {
            if (image == null) continue;
            var box = image.GameObject.AddComponent<BoxCollider2D>();
            box.Size = image.RectTransform.Rect.Size;
            _colliders.Add(box);
        }
    }
}
