namespace ferrix.Tangrove;

/// <summary>A pack of levels: shown in the bundle list, opened, bought or earned as a whole.</summary>
public sealed class PackInfo
{
    public string packId = "";
    public string packName = "";
    public string packDescription = "";
    public PackUnlockType unlockType;
    public int unlockAmount;
    public List<TextAsset> levelFiles = new();
    private List<LevelData>? levelDatas;

    /// <summary>The pack's levels, made once on first read; the index in the list is the level index.</summary>
    public List<LevelData> LevelDatas
    {
        get
        {
            if (levelDatas == null)
            {
                var list = new List<LevelData>(levelFiles.Count);
                for (var i = 0; i < levelFiles.Count; i++) list.Add(new LevelData(levelFiles[i], packId, i));
                levelDatas = list;
            }
            return levelDatas;
        }
    }

    public override string ToString() => packId;
}
