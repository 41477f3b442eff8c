namespace Game.Core;

/// <summary>One text id with its text in each of the ten language columns.</summary>
public class LanguageInfo
{
    public const int LanguageCount = 10;

    public int Id;
    /// <summary>Exactly <see cref="LanguageCount"/> texts; index n is language column n.</summary>
    public List<string> languageLst = new();
}

/// <summary>Every on-screen text, by id, in ten language columns.</summary>
public class LanguageData
{
    public List<LanguageInfo> languageAllData = new();

    /// <summary>Appends one row per sheet row, in order.</summary>
    public void ReadData(IEnumerable<IReadOnlyList<string?>> sheet)
    {
        foreach (var cells in sheet) languageAllData.Add(getData(cells));
    }

    /// <summary>Cell 0 is the id, cells 1..10 the texts; a missing text cell reads as empty text.</summary>
    public LanguageInfo getData(IReadOnlyList<string?> cells)
    {
        var info = new LanguageInfo { Id = GameDataUtils.ReadInt(GameDataUtils.Cell(cells, 0)) };
        for (int i = 1; i <= LanguageInfo.LanguageCount; i++)
            info.languageLst.Add(GameDataUtils.Cell(cells, i) ?? "");
        return info;
    }

    /// <summary>The first row with this id, or null.</summary>
    public LanguageInfo? getConfigByID(int id)
    {
        foreach (var row in languageAllData)
            if (row.Id == id) return row;
        return null;
    }
}
