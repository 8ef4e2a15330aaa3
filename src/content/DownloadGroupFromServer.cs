using System.Globalization;
using FindPane.Data;
using Jigsaw.Content;
using Jigsaw.Platform;
using Jigsaw.Platform.Data;
using Jigsaw.Shell;

namespace FindPane;

/// <summary>
/// The filter groups of the update answer: a new group list is stored (<see cref="FindPaneData"/>) and its
/// icon bundle fetched into the file "FilterIco"; new pack groups go into the catalogue.
/// </summary>
public static class DownloadGroupFromServer
{
    public const string IconPath = "/veduriv_vostrel/Assets/FilterIcons/{0}{1}Icons";
    public const string Platform = "Android", Style = "Style1";

    sealed class Events { public Action? NewGroup; }

    static Events E => Engine.Current.Services.GetOrAdd<Events>();

    /// <summary>New icons are stored.</summary>
    public static event Action? OnDownloadNewGroup { add => E.NewGroup += value; remove => E.NewGroup -= value; }

    public static void GetInfo(PlistDict root)
    {
        if (root.TryGetValue("NewGroupList", out var groups) && groups is PlistArray { Count: > 0 } list)
        {
            var records = new List<FindPaneData.Record>();
            foreach (var g in list)
            {
                if (TryReadGroup(g, out var record)) records.Add(record);
                else Log.Warning("group entry passed over: " + g);
            }
            if (records.Count > 0)
            {
                FindPaneData.SaveNewGroups(records.ToArray());
                RequestIcons();
            }
        }
        if (root.TryGetValue("NewPackGroup", out var packGroups) && packGroups is PlistArray packList)
        {
            var map = new Dictionary<int, uint>();
            foreach (var g in packList)
            {
                // One entry that does not read is passed over: it must not cost the answer's other
                // masks and its packs.
                if (!TryReadPackGroup(g, out int id, out uint mask)) { Log.Warning("pack group entry passed over: " + g); continue; }
                // No catalogue pack has an id below 1; such an entry names nothing.
                if (id <= 0) continue;
                map[id] = mask;
            }
            if (map.Count > 0)
            {
                (GameController.Instance?.VeduriVtore ?? throw new InvalidOperationException("no catalogue")).UpdatePackGroups(map);
                Log.Info("Update dict Pack Group");
            }
        }
    }

    // {"id": integer (missing = 4294967295, the -1 stored unsigned), "name": text (missing = empty)}.
    static bool TryReadGroup(PlistValue entry, out FindPaneData.Record record)
    {
        record = new FindPaneData.Record { id = uint.MaxValue };
        if (entry is not PlistDict d) return false;
        if (d.TryGetValue("id", out var id))
        {
            if (id is not PlistInteger n) return false;
            record.id = unchecked((uint)n.Value);
        }
        if (d.TryGetValue("name", out var name))
        {
            if (name is not PlistString text) return false;
            record.localize = text.Value;
        }
        return true;
    }

    // {"group": unsigned decimal text (missing or empty = 0), "id": 32-bit integer}.
    static bool TryReadPackGroup(PlistValue entry, out int id, out uint mask)
    {
        id = 0;
        mask = 0;
        if (entry is not PlistDict d || !d.TryGetValue("id", out var idValue) || idValue is not PlistInteger { Value: >= int.MinValue and <= int.MaxValue } n) return false;
        id = (int)n.Value;
        if (!d.TryGetValue("group", out var group)) return true;
        return group is PlistString { Value: var text } && (text.Length == 0 || uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out mask));
    }

    static void RequestIcons()
    {
        var requests = GameController.Instance?.VeduriVtore.Requests ?? Requests.Load();
        string url = requests._domen.TrimEnd('/') + string.Format(CultureInfo.InvariantCulture, IconPath, Platform, Style);
        Requests.Request(url, r =>
        {
            if (FindPaneData.SaveIco(r.Bytes)) E.NewGroup?.Invoke();
        });
    }
}
