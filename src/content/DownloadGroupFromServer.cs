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
        if (root.TryGetValue("NewGroupList", out var groups) && groups.AsArray().Count > 0)
        {
            var records = groups.AsArray().Select(g =>
            {
                var d = g.AsDict();
                return new FindPaneData.Record
                {
                    id = d.ContainsKey("id") ? unchecked((uint)d.GetInteger("id")) : uint.MaxValue,
                    localize = d.ContainsKey("name") ? d.GetString("name") : "",
                };
            }).ToArray();
            FindPaneData.SaveNewGroups(records);
            RequestIcons();
        }
        if (root.TryGetValue("NewPackGroup", out var packGroups))
        {
            var map = new Dictionary<int, uint>();
            foreach (var g in packGroups.AsArray())
            {
                var d = g.AsDict();
                string mask = d.ContainsKey("group") ? d.GetString("group") : "";
                int id = d.GetInt32("id");
                // No catalogue pack has an id below 1; such an entry names nothing.
                if (id <= 0) continue;
                map[id] = mask.Length == 0 ? 0 : uint.Parse(mask, NumberStyles.None, CultureInfo.InvariantCulture);
            }
            if (map.Count > 0)
            {
                (GameController.Instance?.VeduriVtore ?? throw new InvalidOperationException("no catalogue")).UpdatePackGroups(map);
                Log.Info("Update dict Pack Group");
            }
        }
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
