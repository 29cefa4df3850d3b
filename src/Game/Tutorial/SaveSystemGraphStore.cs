using Castellan.Engine.Graphs;
using Castellan.Game.Core;

namespace Castellan.Game.Tutorial;

/// <summary>The graphs' save tasks write through the game's save facade, into the one save file.</summary>
public sealed class SaveSystemGraphStore : IGraphSaveStore
{
    public void SaveInt(string key, int value) => SaveSystem.Save(key, value);
}
