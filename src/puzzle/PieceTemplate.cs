using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// The piece template: a piece object with its components, the image child, the pick collider on
/// "PiceCollider", the body rectangle and the four side markers at the body's contact points,
/// inactive until the board sets them up.
/// </summary>
public static class PieceTemplate
{
    public const string Path = "Piece";
    /// <summary>Join radius in marker-scale units: about a fifth of a piece body (2.56 units at template scale).</summary>
    public const float JoinRadius = 0.5f;

    public static Template Create(float bodySizePixels = 256, float pixelsPerUnit = 100) =>
        new(Path, (engine, parent) => Build(engine, parent, bodySizePixels / pixelsPerUnit));

    public static GameObject Build(Engine engine, Transform? parent, float body)
    {
        var go = new GameObject(Path, engine, parent) { Tag = PuzzleController.PieceTag };
        var imageGo = new GameObject("Image", engine, go.Transform);
        var image = imageGo.AddComponent<SpriteView>();
        var colliderGo = new GameObject("Collider", engine, go.Transform) { LayerName = SingleDradAndDropController.PieceLayer };
        var hit = colliderGo.AddComponent<PolygonCollider2D>();
        var bodyGo = new GameObject("Body", engine, go.Transform);
        var sidesGo = new GameObject("Sides", engine, go.Transform);

        var info = go.AddComponent<PuzzlePieceInfo>();
        info._image = image;
        info._sizdePartParent = sidesGo.Transform;
        var offsets = new[] { new Vector2(body / 2, 0), new Vector2(0, -body / 2), new Vector2(-body / 2, 0), new Vector2(0, body / 2) };
        for (int d = 0; d < 4; d++)
        {
            var m = new GameObject(((PuzzleController.Direction)d).ToString(), engine, sidesGo.Transform);
            m.Transform.LocalPosition = new Vector3(offsets[d], 0);
            var sp = m.AddComponent<SidePart>();
            sp._rConnect = JoinRadius;
            info._sidePart[d] = sp;
            m.SetActive(false);
        }
        var ci = go.AddComponent<ConnectItem>();
        ci._puzzlePiceInfo = info; ci._sizePart = bodyGo.Transform; ci._sizePartSize = new Vector2(body, body);
        go.AddComponent<DragAndDrop>();
        var oi = go.AddComponent<OrderIndex>();
        oi._ico = image;
        go.AddComponent<Rotate>();
        var cols = go.AddComponent<Colliders>();
        cols._colliders.Add(hit);
        var tray = go.AddComponent<PieceAtPaneInfo>();
        tray._orderindex = oi; tray._puzzleInfo = info;
        var cc = go.AddComponent<CustomCollider>();
        cc._spriteRender = image; cc._collider = hit;
        return go;
    }
}
