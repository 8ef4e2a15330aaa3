using System.Numerics;
using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>The piece's pick area, made from its image's outline; the baker rebuilds it while the template still shows.</summary>
public sealed class CustomCollider : Component
{
    public SpriteView? _spriteRender;
    public PolygonCollider2D? _collider;

    public void Ini() { }

    /// <summary>Takes the image's current outline, mirrored on a flipped axis.</summary>
    public void Create(bool flipX, bool flipY)
    {
        if (_collider == null || _spriteRender?.Sprite == null) return;
        _collider.SetFromSprite(_spriteRender.Sprite);
        _collider.Transform.LocalScale = new Vector3(flipX ? -1 : 1, flipY ? -1 : 1, 0);
    }
}
