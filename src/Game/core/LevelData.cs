namespace Game.Core;

/// <summary>One player level: the experience it needs and the line it reveals.</summary>
public class LevelInfo
{
    public int level;
    /// <summary>Experience to finish the level, as a mantissa of <see cref="expUnit"/>.</summary>
    public int exp;
    /// <summary>Power of 1000 applied to <see cref="exp"/>.</summary>
    public int expUnit;
    /// <summary>Line revealed on reaching this level; 0 or less reveals none.</summary>
    public int unlockBeltID;

    /// <summary>exp × 1000^expUnit.</summary>
    public Gold getExp() => GameMgr.ScaleByUnit(exp, expUnit);
}

/// <summary>The level table, in file order; its row count is the highest player level.</summary>
public class LevelData
{
    public List<LevelInfo> allData = new();

    public void ReadData(IEnumerable<IReadOnlyList<string?>> sheet)
    {
        foreach (var cells in sheet) allData.Add(getData(cells));
    }

    /// <summary>Cells 0..3: level, exp, expUnit, unlockBeltID.</summary>
    public LevelInfo getData(IReadOnlyList<string?> cells) => new()
    {
        level = GameDataUtils.ReadInt(GameDataUtils.Cell(cells, 0)),
        exp = GameDataUtils.ReadInt(GameDataUtils.Cell(cells, 1)),
        expUnit = GameDataUtils.ReadInt(GameDataUtils.Cell(cells, 2)),
        unlockBeltID = GameDataUtils.ReadInt(GameDataUtils.Cell(cells, 3)),
    };

    /// <summary>The first row of level <paramref name="lv"/>, or null.</summary>
    public LevelInfo? getConfigByLv(int lv)
    {
        foreach (var row in allData)
            if (row.level == lv) return row;
        return null;
    }
}
