using Jigsaw.Shell;

namespace Jigsaw.Services;

/// <summary>
/// Switch for the stand-in SDKs' start-up steps (analytics set-up, ad wrappers). On by default;
/// tests of the sequencer itself turn it off to watch an empty or hand-made sequence.
/// </summary>
public sealed class SdkStandIns
{
    public bool RegisterSteps { get; set; } = true;
    public static SdkStandIns Current => Jigsaw.Platform.Engine.Current.Services.GetOrAdd<SdkStandIns>();
}
