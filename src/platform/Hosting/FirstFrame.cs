namespace Jigsaw.Platform;

/// <summary>Work of the first frame that needs no GL, done ahead on the thread that builds the game.</summary>
public static class FirstFrame
{
    /// <summary>
    /// Lays out what the first frame will draw (texts, their glyphs, sprite lists), so the window's
    /// thread only uploads and draws. Immediate-mode drawers are left alone: they react to input.
    /// </summary>
    public static void Prepare(Engine engine)
    {
        if (ImmediateGui.Of(engine).Count > 0) return;
        try { new FrameBuilder().Build(engine); }
        catch (Exception ex) { Log.Exception(ex, "preparing the first frame"); }
    }
}
