using Jigsaw.Platform;
using Jigsaw.Platform.Data;

namespace Orvessa.Ads;

/// <summary>The network order stored for the next start, as {"list":[names]} under "OrderAds".</summary>
public static class OrderAds
{
    public const string ORDER_NAME = "OrderAds";

    public sealed class Wrapper
    {
        public string[] list = Array.Empty<string>();
    }

    public static void Save(string[] names) => Prefs.SetString(ORDER_NAME, JsonRecords.Serialize(new Wrapper { list = names }));

    /// <summary>False with no names when nothing usable is stored; an unreadable value is kept aside.</summary>
    public static bool Load(out string[] names)
    {
        names = Array.Empty<string>();
        if (!Prefs.HasKey(ORDER_NAME)) return false;
        if (!JsonRecords.TryDeserialize<Wrapper>(Prefs.GetString(ORDER_NAME), out var stored, out var error) || stored?.list == null)
        {
            Prefs.SetAside(ORDER_NAME, "network order unreadable: " + (stored == null ? error : "no list"));
            return false;
        }
        names = stored.list;
        return true;
    }
}
