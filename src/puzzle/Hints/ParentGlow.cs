using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>
/// A glow group's drawing order, kept relative to a base order: moving the group to another layer or
/// base moves every sprite by the same step. It also follows the piece it marks when a drag lifts
/// that piece to the top, so the glow stays right under it.
/// </summary>
public sealed class ParentGlow : Component, ILayerFollower
{
    public List<SpriteView> _glows = new();
    public string _nameLayer = "Default";
    public int _newBaseIndexOrder;
    /// <summary>The piece image whose layer and order the group follows; none: only the calls move it.</summary>
    public SpriteView? _follow;

    protected override void OnCreate()
    {
        _glows.Clear();
        foreach (var v in GameObject.GetComponentsInChildren<SpriteView>(true)) _glows.Add(v);
    }

    public void Ini(string layer, int baseOrder)
    {
        _nameLayer = layer;
        _newBaseIndexOrder = baseOrder;
    }

    public void AddImg(SpriteView img) => _glows.Add(img);

    public void ChangeLayer(string layer, int baseOrder)
    {
        if (layer == _nameLayer && baseOrder == _newBaseIndexOrder) return;
        for (int i = 0; i < _glows.Count; i++)
        {
            var g = _glows[i];
            if (g.IsDestroyed) continue;
            g.SortingLayerName = layer;
            g.SortingOrder = baseOrder + (g.SortingOrder - _newBaseIndexOrder);
        }
        _nameLayer = layer;
        _newBaseIndexOrder = baseOrder;
    }

    protected override void OnLateUpdate()
    {
        if (_follow is { IsDestroyed: false } f) ChangeLayer(f.SortingLayerName, f.SortingOrder);
    }
}
