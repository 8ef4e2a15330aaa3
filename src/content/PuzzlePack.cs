namespace Jigsaw.Content;

/// <summary>One catalogue entry, in the smallest form the shell needs until the catalogue is built.</summary>
public sealed class PuzzlePack
{
    public int topic;
    public string localizeName = "";
    public int _typePack;
    public bool allDownloaded;
    public string packFolderAtServer = "";

    public PuzzlePack() { }
    public PuzzlePack(int id) { topic = id; }

    public int IdPack => topic;
    public Jigsaw.Browser.CellPack.TypePack TypePack
    {
        get => (Jigsaw.Browser.CellPack.TypePack)_typePack;
        set => _typePack = (int)value;
    }
    public bool AllDownloaded { get => allDownloaded; set => allDownloaded = value; }
}
