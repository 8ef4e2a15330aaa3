using Jigsaw.Platform;

namespace Jigsaw.Puzzle;

/// <summary>The board's backgrounds: paints the chosen one and remembers the choice for the current picture.</summary>
public sealed class ChangeBgController : Component
{
    public sealed class Bg
    {
        public Sprite? _preview;
        public BgCreator.MyColors _name;
    }

    public BgCreator? _bgCreator;
    public BgCreatorCustom? _bgCustomImg;
    public List<Bg> _bgs = new();

    public IReadOnlyList<Bg> Backgrounds => _bgs;

    /// <summary>The player's choice: the custom entry opens the colour picker, a preset is painted.</summary>
    public void ChangeBg(BgCreator.MyColors bg)
    {
        if (bg == BgCreator.MyColors.bgCustom) _bgCustomImg?.OpenPane();
        else _bgCreator?.Set(bg);
    }

    /// <summary>Paints a background without asking: the custom entry shows its ground with the stored colour on it.</summary>
    public void SetBg(BgCreator.MyColors bg)
    {
        _bgCreator?.Set(bg);
        if (bg == BgCreator.MyColors.bgCustom) _bgCustomImg?.Set(bg);
    }

    public void SaveChoiseBg(int position) => SavePersonalBg.Add(GameStateAccess.PackId, GameStateAccess.ImageIndex, position);

    /// <summary>The stored position for the current picture; one outside the list gives the first preset.</summary>
    public int GetChoiseBg()
    {
        int pack = GameStateAccess.PackId, picture = GameStateAccess.ImageIndex;
        int at = SavePersonalBg.GetId(pack, picture);
        if (at >= 0 && at < _bgs.Count) return at;
        Log.Error($"background {at} stored for picture {picture} of pack {pack} is not in the list of {_bgs.Count}: the first is shown");
        return 0;
    }
}
