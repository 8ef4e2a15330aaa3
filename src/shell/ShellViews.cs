using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Builds the shell's template objects: behaviour and their drawn view, one file a view.</summary>
public static partial class ShellViews
{
    /// <summary>Canvas orders: scenes below, windows above them, toasts above windows, the curtain over all.</summary>
    public const int SceneOrder = 0, WindowOrder = 100, ToastOrder = 200, CurtainOrder = 1000;
}
