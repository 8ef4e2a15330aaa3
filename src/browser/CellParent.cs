using Jigsaw.Platform;

namespace Jigsaw.Browser;

/// <summary>A click filter of a cell: the cell plays only when every filter it carries agrees.</summary>
public class CellParent : Component
{
    /// <summary>Adds this filter to the cell's.</summary>
    public void Ini(ScrollCell cell) => cell.AddOnClick(OnClick);

    public virtual bool OnClick(int idPack, int indexImage) => true;
}

public sealed class CurrenCell : CellParent { }

public sealed class FreeCell : CellParent { }

public sealed class FinishedCell : CellParent { }

/// <summary>A cell that refuses to play.</summary>
public sealed class LockedCell : CellParent
{
    public override bool OnClick(int idPack, int indexImage) => false;
}
