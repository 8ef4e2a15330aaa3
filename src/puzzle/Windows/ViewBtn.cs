using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>A button's two looks, highlighted and pressed, each a sprite per image; an image without a sprite for a look hides in it.</summary>
public sealed class ViewBtn : Component
{
    public sealed class Entry
    {
        public Sprite? highligted, pressed;
        public Image? image;
    }

    public Entry[] _group = Array.Empty<Entry>();
    /// <summary>A plain flag for the owner's use.</summary>
    public bool IsPressed;

    public void Highligted() => Show(e => e.highligted);
    public void Pressed() => Show(e => e.pressed);

    void Show(Func<Entry, Sprite?> look)
    {
        foreach (var e in _group)
        {
            if (e.image == null) continue;
            var sprite = look(e);
            e.image.Enabled = sprite != null;
            if (sprite == null) continue;
            e.image.Sprite = sprite;
            e.image.SetNativeSize();
        }
    }
}
