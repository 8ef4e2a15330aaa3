using System.Globalization;
using Jigsaw.Platform;
using Jigsaw.Platform.Device;
using Jigsaw.Shell;

namespace Mail;

/// <summary>
/// The support mail: opens the mail client with a message to the support address that carries the
/// app's and the device's details. The support address and build number come from the "Mail" asset.
/// </summary>
public sealed class Mail
{
    public const string Path_to_Asset = "Mail";
    public const string DontRemoveTerm = "Others/dontRemove", EnterMessageTerm = "Others/enterMessage";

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

    public static void Send()
    {
        // The board report that may go with the mail is not built yet; the mail goes without it.
        var asset = Instance;
        if (asset == null) return;
        var device = DeviceInfo.Current;
        string name = AppName(device.AppIdentifier);
        const string rule = "---------------------------------------";
        string details = string.Format(CultureInfo.InvariantCulture, "\n{7}\nname:{0}  pl:{1}  V:{2}  BV:{3}  Model:{4} OS:{5} MSize:{6} \n{7}\n",
            name, device.PlatformName, device.AppVersion, asset.currentBundleVersion, device.Model, device.OsText, device.MemoryMb, rule);
        string body = Extension.Localize(DontRemoveTerm) + details + Extension.Localize(EnterMessageTerm);
        MailClient.Compose(Engine.Current, asset.mail, "About " + name, body);
    }
}
