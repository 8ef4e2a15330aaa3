using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// Puts the puzzle scene's board objects together the way the scene's editor data would: camera,
/// target picture, piece parent, board, baker and input components. The debug scene and the
/// tests use it until the puzzle scene controller builds its own scene.
/// </summary>
public sealed class PuzzleBoardBuilder
{
    public required Camera Camera { get; init; }
    public required PuzzleController Board { get; init; }
    public required CreateMeshes Baker { get; init; }
    public required SingleDradAndDropController Drag { get; init; }
    public required GameScene.MixPieceAnim MixAnim { get; init; }
    public required BlockPane Blocker { get; init; }
    public required MoveCamera Pan { get; init; }
    public required ZoomScene Zoom { get; init; }
    public required ZoomingTouch Pinch { get; init; }
    public required MonitoringProgress Progress { get; init; }
    public required BlockZonesController Zones { get; init; }
    public required GameSceneController Scene { get; init; }
    public required PieceShadows Shadows { get; init; }
    /// <summary>The play area's collider, on the camera pan's object (disabled: it only carries the bounds).</summary>
    public required BoxCollider2D PlayAreaCollider { get; init; }
    /// <summary>The board's background: a press that hits no piece lands on it.</summary>
    public required GameObject Background { get; init; }

    // Behind every piece (larger depth is farther from the camera) and far wider than any play area.
    const float BackgroundDepth = 50, BackgroundExtent = 1e5f;

    /// <summary>
    /// Builds the board's objects; null (reason logged) when the shape library is missing. The puzzle
    /// scene passes its own controller and centres the board on the origin, where its camera starts.
    /// </summary>
    public static PuzzleBoardBuilder? Create(Engine engine, Texture2D picture, Texture2D? second = null, bool input = true,
        GameSceneController? scene = null, bool centred = false)
    {
        var lib = ShapeLibrary.Shared;
        if (lib == null) return null;
        // Shaders are compiled at first draw; their files are checked now, so a missing one is reported
        // (and the plain one used) before the board shows, with a window or without.
        var shaders = ShaderLibrary.Of(engine);
        foreach (var name in new[] { PuzzlePieceInfo.PieceShader, PuzzlePieceInfo.LitShader, CreateMeshes.ReliefShader, PieceShadows.ShadowShader, PieceShadows.CasterShader }) shaders.Resolve(name);

        var camGo = new GameObject("Main Camera", engine) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.DrawShadows = true;
        var size = new Vector2(picture.Width, picture.Height) / ShapeLibrary.PixelsPerUnit;
        cam.OrthographicSize = size.Y * 0.9f;
        camGo.Transform.Position = new Vector3(size.X / 2, size.Y / 2, -10);

        var root = new GameObject("Board", engine);
        if (centred)
        {
            root.Transform.Position = new Vector3(-size.X / 2, -size.Y / 2, 0);
            camGo.Transform.Position = new Vector3(0, 0, -10);
        }
        var targetGo = new GameObject("TargetImage", engine, root.Transform);
        var target = targetGo.AddComponent<SpriteView>();
        target.Sprite = Sprite.Create(picture, ShapeLibrary.PixelsPerUnit);
        target.Color = new Color(1, 1, 1, 0.25f);
        target.SortingOrder = -1000;
        targetGo.Transform.LocalPosition = new Vector3(size.X / 2, size.Y / 2, 0);
        var content = new GameObject("Parts", engine, root.Transform);

        var sceneCtl = scene ?? root.AddComponent<GameSceneController>();
        var board = root.AddComponent<PuzzleController>();
        board._mainImage = target;
        board._partsContent = content.Transform;
        board._dictionaryParts = lib.Parts.ToList();
        board._puzzlePieceInfo = PieceTemplate.Create(lib.BodySize, ShapeLibrary.PixelsPerUnit);
        board.SetSizeSprites(lib.PartWidth, lib.PartMaxWidth);
        var baker = root.AddComponent<CreateMeshes>();
        board._createMeshes = baker;
        var blockerGo = new GameObject("BlockPane", engine, root.Transform);
        var blocker = root.AddComponent<BlockPane>();
        blocker._blockPane = blockerGo;
        blockerGo.SetActive(false);
        var mix = root.AddComponent<GameScene.MixPieceAnim>();
        mix._blockPane = blocker;
        board._mixAnim = mix;

        var shadows = root.AddComponent<PieceShadows>();
        shadows._board = board; shadows._baker = baker;

        var progress = root.AddComponent<MonitoringProgress>();
        var sort = root.AddComponent<EnableSortOrder>();
        sort.Ini(board, progress, sceneCtl);

        var zoom = root.AddComponent<ZoomScene>();
        zoom._mainCamera = cam;
        zoom.normalSize = cam.OrthographicSize;
        zoom.maxSize = MathF.Max(1f, size.Y / 8);
        var panGo = new GameObject("MoveCamera", engine, root.Transform);
        var pan = panGo.AddComponent<MoveCamera>();
        var playArea = panGo.AddComponent<BoxCollider2D>();
        playArea.Enabled = false;
        var drag = root.AddComponent<SingleDradAndDropController>();
        drag.Active(input);
        root.AddComponent<SingleRotateController>();
        var pinch = root.AddComponent<ZoomingTouch>();
        var watch = root.AddComponent<TouchWatch>();
        watch.Ini(pinch, zoom, pan);
        var zones = root.AddComponent<BlockZonesController>();
        zones._zoomScene = zoom;
        mix._blockZone = zones;
        // No corner buttons in this scene: empty zones at the very top corners.
        zones.UILeftBtn = new Rect(0, engine.Screen.Height, 0, 0);
        zones.UIRigntBtn = new Rect(engine.Screen.Width, engine.Screen.Height, 0, 0);
        // Group drag: followers and turn locks for every drag of the scene.
        DragAndDrop.OnBeginDragObj += ConnectItem.OnBeginDragObj;
        DragAndDrop.OnEndDragObj += ConnectItem.OnEndDragObj;
        root.AddComponent<Unsubscriber>();
        // The board background: a press that hits no piece lands here, and its drag pans the camera.
        // Under the pan's object, so a drag that starts on it reaches the pan.
        var bg = new GameObject("Background", engine, panGo.Transform);
        bg.Transform.Position = new Vector3(size.X / 2, size.Y / 2, BackgroundDepth);
        bg.AddComponent<BoxCollider2D>().Size = new Vector2(BackgroundExtent, BackgroundExtent);

        board.ini(picture, second, 0);
        return new PuzzleBoardBuilder
        {
            Camera = cam, Board = board, Baker = baker, Drag = drag, MixAnim = mix, Blocker = blocker, Pan = pan, Zoom = zoom, Pinch = pinch,
            Progress = progress, Zones = zones, Scene = sceneCtl, PlayAreaCollider = playArea, Background = bg, Shadows = shadows,
        };
    }

    /// <summary>The play area: the picture with a margin of half its size around it.</summary>
    public Rect PlayArea
    {
        get
        {
            var s = Board.TargetSize;
            var c = PictureCentre;
            return new Rect(c.X - s.X, c.Y - s.Y, s.X * 2, s.Y * 2);
        }
    }

    /// <summary>The centre of the board's picture in world units.</summary>
    public Vector2 PictureCentre
    {
        get
        {
            var p = Board._mainImage!.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Builds a new board of the count; false with the board's error when it cannot.</summary>
    public bool Build(int count, out string error)
    {
        Board.countItems = count;
        var grid = Board.CreatePuzzl(null);
        error = Board.LastError;
        if (grid.Length == 0) return false;
        Progress.Ini(0, 0, Board.Rows, Board.Columns, 0);
        SetPlayArea(PlayArea);
        return true;
    }

    /// <summary>Puts the play area on the pan's collider and hands its bounds to the pan and the zoom.</summary>
    public void SetPlayArea(Rect area)
    {
        PlayAreaCollider.Transform.Position = new Vector3(area.Center, 0);
        PlayAreaCollider.Size = area.Size;
        var b = PlayAreaCollider.WorldBounds;
        Zoom.SetGameZoneSize(b);
        Pan.ini(b.XMin, b.XMax, b.YMax, b.YMin);
        Zones.UpdateCorners();
    }

    /// <summary>The board's bake as one routine, for callers that wait on it.</summary>
    public System.Collections.IEnumerator Bake()
    {
        bool done = false;
        Board.ReplaceToOneTexture(() => done = true);
        while (!done) yield return null;
    }

    /// <summary>The board's mix as one routine.</summary>
    public System.Collections.IEnumerator Mix()
    {
        bool done = false;
        Board.MixDelay(() => done = true);
        while (!done) yield return null;
    }

    // Ends the scene-wide group-drag subscriptions with the scene.
    sealed class Unsubscriber : Component
    {
        protected override void OnDestroyed()
        {
            DragAndDrop.OnBeginDragObj -= ConnectItem.OnBeginDragObj;
            DragAndDrop.OnEndDragObj -= ConnectItem.OnEndDragObj;
        }
    }
}
