using System.Numerics;
using Jigsaw.Platform;
using PuzzlePart;

namespace Jigsaw.Puzzle;

/// <summary>
/// A piece's tray record: its size, image offset and scale in the tray, its board scale and layer,
/// whether it is drawn as a board piece, whether it is over the tray, and the board place it returns to.
/// </summary>
public sealed class PieceAtPaneInfo : Component
{
    public string _layerinPane = PiecePaneController.PaneLayer;
    public int _orderImageinPane = 2;
    public int _orderImageOverPane = 3;
    public OrderIndex? _orderindex;
    public string _layerAtScene = "GameItems";
    public Vector2 _sizeAtCanvas, _offsetImageAtCanvas, _scaleAtPane, _scaleAtScene;
    public bool _atScene = true;
    public bool _outOfPaneRect = true;
    public Vector2 _posAtScene;
    public PuzzlePieceInfo? _puzzleInfo;

    public bool atScene => _atScene;
    public Vector2 SizeAtCanvas => _sizeAtCanvas;
    public Vector2 OffsetImageAtCanvas => _offsetImageAtCanvas;
    public Vector2 ScaleAtScene => _scaleAtScene;
    public Vector2 ScaleAtPane => _scaleAtPane;
    public PuzzlePieceInfo? Piece => _puzzleInfo;
    public bool OutOfPaneRect { get => _outOfPaneRect; set => _outOfPaneRect = value; }

    /// <summary>Read as (x, y, 0); a write keeps x and y.</summary>
    public Vector3 PosAtScene
    {
        get => new(_posAtScene, 0);
        set => _posAtScene = new Vector2(value.X, value.Y);
    }

    public bool HasPosAtScene => _posAtScene.LengthSquared() >= 1e-10f;

    public void Ini2(PuzzlePieceInfo piece, Vector2 sizeAtCanvas, Vector2 scaleAtPane, Vector2 offsetImageInCanvas)
    {
        _puzzleInfo = piece;
        _sizeAtCanvas = sizeAtCanvas;
        _scaleAtPane = scaleAtPane;
        _offsetImageAtCanvas = offsetImageInCanvas;
        _scaleAtScene = piece.ScaleAtWorld;
        if (piece._image != null) _layerAtScene = piece._image.SortingLayerName;
    }

    public void ChangeLayer(bool atScene)
    {
        if (_puzzleInfo?._image is not { } image) return;
        if (atScene)
        {
            if (_orderindex != null) _orderindex.IgnoreChanges = false;
            image.SortingLayerName = _layerAtScene;
            image.SortingOrder = _orderindex?.MaxIndex ?? 0;
        }
        else
        {
            if (_orderindex != null) _orderindex.IgnoreChanges = true;
            image.SortingLayerName = _layerinPane;
            image.SortingOrder = _orderImageinPane;
        }
        foreach (var g in _puzzleInfo.GetComponentsInChildren<ILayerFollower>()) g.ChangeLayer(image.SortingLayerName, image.SortingOrder);
    }

    public void ChangeState(bool atScene, bool saveGlobalPos)
    {
        if (_atScene == atScene) return;
        _atScene = atScene;
        if (!atScene && saveGlobalPos)
        {
            var p = Transform.Position;
            _posAtScene = new Vector2(p.X, p.Y);
        }
        ChangeLayer(atScene);
    }

    public void SetOrderIndexOverPane() { if (_puzzleInfo?._image is { } im) im.SortingOrder = _orderImageOverPane; }
    public void SetOrderIndexInPane() { if (_puzzleInfo?._image is { } im) im.SortingOrder = _orderImageinPane; }

    /// <summary>Side markers off for true, on for false.</summary>
    public void DisableColliders(bool val) => _puzzleInfo?.ActivateSideParts(!val);
}

/// <summary>Something drawn with a piece (its hint glow) that follows the piece between the board's and the tray's layers.</summary>
public interface ILayerFollower
{
    void ChangeLayer(string sortingLayer, int order);
}
