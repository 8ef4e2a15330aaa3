namespace Orvessa.DebugTools;

/// <summary>
/// The developer log console, in its smallest form until the test tools are built: no console is
/// ever made, so its input field takes nothing.
/// </summary>
public static class TestWindow
{
    /// <summary>When a console exists, its input field shows the text.</summary>
    public static void AddToField(string str) { }
}
