using System.Globalization;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;

namespace Jigsaw.Browser;

/// <summary>The newest pack announced by the update check goes first in the pack list for the rest of that day.</summary>
public static class ExtraPackPriorityOrder
{
    public const string Key = "EXTRA_PACK_PRIOR";

    [Serializable]
    public sealed class ExtraPackPriority
    {
        public int idPack;
        public string downloadDate = "";
    }

    static readonly CultureInfo UsCulture = CultureInfo.GetCultureInfo("en-US");

    sealed class State { public bool Registered; }

    /// <summary>Start-up hook once the first scene has loaded.</summary>
    public static void Registrate()
    {
        var s = Engine.Current.Services.GetOrAdd<State>();
        if (s.Registered) return;
        s.Registered = true;
        DownloadAllExtraPack.OnAddExtraPack += packs =>
        {
            if (packs.Length > 0 && packs[^1].IdPack != 0) Set(packs[^1].IdPack);
        };
    }

    public static bool IsExist() => Prefs.HasKey(Key);

    public static void Set(int idPack) =>
        Prefs.SetString(Key, JsonRecords.Serialize(new ExtraPackPriority { idPack = idPack, downloadDate = DateTime.Today.ToString(UsCulture) }));

    /// <summary>The pack to put first, or 0; a record of an earlier day (or one that does not read) is deleted.</summary>
    public static int GetPriorId()
    {
        if (JsonRecords.TryDeserialize<ExtraPackPriority>(Prefs.GetString(Key), out var record, out _)
            && record!.idPack != 0
            && DateTime.TryParse(record.downloadDate, UsCulture, DateTimeStyles.None, out var date)
            && date.Date >= DateTime.Today)
            return record.idPack;
        Prefs.DeleteKey(Key);
        return 0;
    }
}

/// <summary>The device back key: on the desktop, Escape. One press at a time until the answer releases the lock.</summary>
public sealed class DeviceBackBtn : Component
{
    bool _waitBack;

    public event Action? OnClickEscape;

    public bool Lock { get => _waitBack; set => _waitBack = value; }

    protected override void OnUpdate()
    {
        if (!_waitBack && Engine.Input.BackPressed) OnClickEscape?.Invoke();
    }
}

/// <summary>The group filter's effect on the pack list: cells whose group mask holds every bit of the chosen group stay.</summary>
public sealed class FilterPacks : Component
{
    public PackSceneController? _packScene;
    public FindPane.UI.FindPaneUI? _findPane;

    public event Action<int>? OnFilterPacks;

    protected override void OnCreate()
    {
        if (_findPane != null) _findPane.OnChangeSelect += Filter;
    }

    protected override void OnDestroyed()
    {
        if (_findPane != null) _findPane.OnChangeSelect -= Filter;
    }

    public void Filter(uint group)
    {
        var scene = _packScene;
        if (scene == null) return;
        scene.LockRefreshView = true;
        int shown = 0;
        foreach (var cell in scene.Packs)
        {
            bool show = group == 0 || (cell.GroupId & group) == group;
            if (!show) cell.DisableImage?.Hide();
            cell.GameObject.SetActive(show);
            if (!show) continue;
            if (shown < 3) cell.UpdateImage(true);
            shown++;
        }
        scene.GoToStartScrollPos();
        StartRoutine(Unlock(scene));
        OnFilterPacks?.Invoke(shown);
    }

    static System.Collections.IEnumerator Unlock(PackSceneController scene)
    {
        yield return Wait.EndOfFrame;
        scene.LockRefreshView = false;
    }
}

/// <summary>Keeps the carousel's item counts in step with added cells and with the filter.</summary>
public sealed class FilterCountPackUpdate : Component
{
    public FilterPacks? _filterPacks;
    public SlotsmenuController? _slotsMenu;
    public AddExtraPackToScene? _addExtraPackTOScene;

    protected override void OnCreate()
    {
        if (_filterPacks != null) _filterPacks.OnFilterPacks += Filtered;
        if (_addExtraPackTOScene != null) _addExtraPackTOScene.OnAddExtraPacks += Added;
    }

    protected override void OnDestroyed()
    {
        if (_filterPacks != null) _filterPacks.OnFilterPacks -= Filtered;
        if (_addExtraPackTOScene != null) _addExtraPackTOScene.OnAddExtraPacks -= Added;
    }

    void Filtered(int count) => _slotsMenu?.SetCountActiveObj(count);

    void Added()
    {
        if (_slotsMenu?.Content is not { } rect) return;
        // The arrows follow the position, which means something only once the grown row is laid out.
        _slotsMenu.RebuildScroll();
        var content = rect.Transform;
        int active = 0;
        foreach (var child in content.Children) if (child.GameObject.ActiveSelf) active++;
        _slotsMenu.SetCountObj(content.ChildCount, false);
        _slotsMenu.SetCountActiveObj(active);
    }
}
