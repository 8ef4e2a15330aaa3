using System.Collections;
using Jigsaw.Platform;

namespace Jigsaw.Shell;

/// <summary>Lowers the target frame rate a second after it starts, for scenes that barely move.</summary>
public sealed class LowFps : Component
{
    public int frameRate = 10;

    protected override void OnStart() => StartRoutine(Apply());

    IEnumerator Apply()
    {
        yield return Wait.Seconds(1);
        GameTime.TargetFrameRate = frameRate;
    }
}
