using Jigsaw.Platform;

namespace PuzzlePart;

/// <summary>
/// The join counter of the puzzle scene: joins needed and made, at most one counted per frame.
/// Listens to the join event; the drawing order and the scene read its progress. Its stored
/// record belongs to the saved-game stores.
/// </summary>
public sealed partial class MonitoringProgress : Component
{
    public int _allConnect, _currConnect;
    public bool _lockIncreace;
    public int PackId, ImageIndex;

    public event Action? OnIniProgress;
    public event Action<float>? OnChangeProgress;

    public float Progress => _allConnect <= 0 ? 1f : _currConnect / (float)_allConnect;

    protected override void OnStart() => ConnectItem.OnAddConnect += Count;
    protected override void OnDestroyed() => ConnectItem.OnAddConnect -= Count;

    public void Ini(int pack, int picture, int rows, int columns, int joinsMade)
    {
        PackId = pack; ImageIndex = picture;
        _allConnect = rows * columns - 1;
        _currConnect = joinsMade;
        Enabled = true;
        OnIniProgress?.Invoke();
    }

    public void ResetState() => _currConnect = 0;

    int _lockFrame;

    void Count(ConnectItem _)
    {
        // The lock holds for the frame of the join that set it; a frame number costs nothing to keep.
        if (_lockIncreace && _lockFrame == Engine.Time.FrameCount) return;
        _currConnect++;
        _lockIncreace = true;
        _lockFrame = Engine.Time.FrameCount;
        OnChangeProgress?.Invoke(Progress);
    }
}
