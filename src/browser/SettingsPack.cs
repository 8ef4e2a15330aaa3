using Jigsaw.Content;
using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>
/// The small settings button of a pack cell, in its smallest form until pack settings and removal
/// are built: it shows the state the cell chose and breaks a running download; the two removals
/// are only journaled.
/// </summary>
public sealed class SettingsPack : Component
{
    public enum stateSetting { hide = 0, downloading = 1, downloaded = 2, canRemove = 3 }

    public Button? _setting;
    public Image? _img;
    int _idPack;
    stateSetting _state;

    public stateSetting State => _state;

    protected override void OnCreate()
    {
        _setting ??= GetComponent<Button>();
        _setting?.Click.AddListener(Click);
    }

    public void ini(int id, stateSetting state)
    {
        _idPack = id;
        ChangeView(state);
    }

    public void ChangeView(stateSetting state)
    {
        _state = state;
        GameObject.SetActive(state != stateSetting.hide);
    }

    void Click()
    {
        switch (_state)
        {
            case stateSetting.downloading:
                Log.Info("click BreakDownload");
                SaveAndLoadPacks.BreakDownload(_idPack);
                DownloadedPacks.WaitOrder.RemoveWaitPack(_idPack);
                break;
            case stateSetting.downloaded:
            case stateSetting.canRemove:
                Journal.Write("pack-settings", ("pack", _idPack), ("state", _state.ToString()));
                break;
        }
    }
}

/// <summary>
/// The pack preview window in its smallest form until its own issue: a message with the pack's
/// name and picture count, registered like the full window.
/// </summary>
public sealed class PreviewPackController : Component
{
    public const string Path = "Prefabs/Windows/PreviewPack";

    Jigsaw.Shell.MessageWindow? _window;

    public static PreviewPackController Create(Template? template)
    {
        var go = template?.Instantiate() ?? new GameObject("PreviewPack");
        return go.GetComponent<PreviewPackController>() ?? go.AddComponent<PreviewPackController>();
    }

    public void Ini(int idPack, string name, int countImages)
    {
        Journal.Write("pack-preview", ("pack", idPack), ("count", countImages));
        _window = Jigsaw.Shell.MessageWindow.Create();
        string count = Jigsaw.Shell.Extension.Localize("Others/pictureCount");
        _window.Ini(name + "\n" + PackDownloadRoad.Fill(count, countImages), true, false);
        _window.OnClose += _ => { if (!IsDestroyed) GameObject.Destroy(GameObject); };
    }
}
