using Jigsaw.Platform;
using Jigsaw.Shell;

namespace Orvessa.DebugTools;

/// <summary>Imitates a push message announcing a pack: created with a pack id, it makes that pack the pending one.</summary>
public sealed class TestFirebaseMessage : Component
{
    public int _idPack;

    protected override void OnCreate()
    {
        if (_idPack == 0) return;
        ExtraPackAlertInfo.SetWaitPack(_idPack);
        _idPack = 0;
    }
}
