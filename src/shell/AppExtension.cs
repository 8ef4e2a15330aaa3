namespace Jigsaw.Shell;

/// <summary>The app's package identifier.</summary>
public static class AppExtension
{
    public const string DesktopIdentifier = "com.orvessa.jigsawpacks";

    public static string identifier => DesktopIdentifier;
}
