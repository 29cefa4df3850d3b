using Castellan.Engine.Graphs;

namespace Castellan.Engine.SaveFiles;

/// <summary>Lets the graphs' save tasks write to the game's one save file (and its one cache).</summary>
public sealed class SaveFileGraphStore : IGraphSaveStore
{
    public static readonly SaveFileGraphStore Instance = new();

    public void SaveInt(string key, int value) => SaveFile.Save(key, value);
}
