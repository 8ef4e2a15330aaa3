using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Platform.Net;
using Jigsaw.Services;
using Jigsaw.Shell;

namespace Mail;

/// <summary>
/// The support mail: opens the mail client with a message to the support address that carries the
/// app's and the device's details, posting the board report first when it is due. The support
/// address and build number come from the "Mail" asset.
/// </summary>
public sealed class Mail
{
    public const string Path_to_Asset = "Mail";
    public const string DontRemoveTerm = "Others/dontRemove", EnterMessageTerm = "Others/enterMessage";
    const string Rule = "---------------------------------------";

    public string mail = "";
    public int currentBundleVersion;

    public static Mail? Instance => Resources.Load<Mail>(Path_to_Asset);

    /// <summary>The part of the app identifier after its last dot; for a "huawei" build, after the one before.</summary>
    public static string AppName(string identifier)
    {
        int last = identifier.LastIndexOf('.');
        if (identifier.EndsWith("huawei", StringComparison.Ordinal) && last > 0)
        {
            int before = identifier.LastIndexOf('.', last - 1);
            return identifier[(before + 1)..];
        }
        return identifier[(last + 1)..];
    }

    /// <summary>
    /// The mail link. Each inserted text is escaped on its own; the template's blanks and its
    /// escaped line breaks go as they are, and the link is not escaped again.
    /// </summary>
    public static string Link(string address, string appName, string platform, string version, int bundleVersion, string model, string os,
        long memoryMb, string dontRemove, string enterMessage)
    {
        var c = CultureInfo.InvariantCulture;
        string E(string s) => WebQuery.Escape(s);
        string body = E(dontRemove) + "%0A" + Rule + "%0A" + string.Format(c, "name:{0}  pl:{1}  V:{2}  BV:{3}  Model:{4} OS:{5} MSize:{6} ",
            E(appName), E(platform), E(version), bundleVersion, E(model), E(os), memoryMb) + "%0A" + Rule + "%0A" + E(enterMessage);
        return "mailto:" + address + "?subject=About " + E(appName) + "&body=" + body;
    }

    public static void Send()
    {
        var asset = Instance;
        try { SendGameStateSupport.CreateMoreInfo(asset?.currentBundleVersion ?? 0); }
        catch (Exception ex) { Log.Exception(ex, "board report"); }
        if (asset == null) return;
        var device = DeviceInfo.Current;
        string link = Link(asset.mail, AppName(device.AppIdentifier), device.PlatformName, device.AppVersion, asset.currentBundleVersion,
            device.Model, device.OsText, device.MemoryMb, Extension.Localize(DontRemoveTerm), Extension.Localize(EnterMessageTerm));
        SystemOpener.Current.Open(link);
    }
}
