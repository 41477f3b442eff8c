namespace Game.Core;

/// <summary>The unit suffixes: entry i follows a number of 3i+1 to 3i+3 digits.</summary>
public class UnitData
{
    public List<string> unitAllData = new();

    public void ReadData(IEnumerable<IReadOnlyList<string?>> sheet)
    {
        foreach (var cells in sheet) unitAllData.Add(getData(cells));
    }

    /// <summary>Only cell 1 counts; cell 0 is a label for whoever edits the sheet.</summary>
    public string getData(IReadOnlyList<string?> cells) => GameDataUtils.Cell(cells, 1) ?? "";

    /// <summary>Entry <paramref name="index"/>, or empty text past either end.</summary>
    public string getConfigByIndex(int index) =>
        index >= 0 && index < unitAllData.Count ? unitAllData[index] : "";
}
