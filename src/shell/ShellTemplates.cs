/*
 * Ties the shell's template paths to the ShellViews builders that make their objects in code.
 */
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>The shell's templates: the loading curtain, the message and yes/no windows, the toast.</summary>
public static class ShellTemplates
{
    /// <summary>
    /// Fills only the given engine's resources, so each engine needs its own call.
    /// </summary>
    public static void Register(Engine engine)
    {
        // Keys are read from the classes that declare them, so a changed path carries over here.
        engine.Resources.RegisterTemplate(WindowsStore.LoadPanePath, (e, parent) => ShellViews.BuildLoadPane(e, parent));
        engine.Resources.RegisterTemplate(MessageWindow._path, (e, parent) => ShellViews.BuildMessageWindow(e, parent));
        engine.Resources.RegisterTemplate(YesNoWindow._pathPref, (e, parent) => ShellViews.BuildYesNoWindow(e, parent));
        engine.Resources.RegisterTemplate(Orvessa.Toast.ToastMessage.path_topref, (e, parent) => ShellViews.BuildToast(e, parent));
    }
}
