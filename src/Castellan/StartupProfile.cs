using System.Runtime;
using Castellan.Engine;

namespace Castellan;

/// <summary>
/// The runtime's record of the code it compiled while the game started, kept in the data folder: the next start
/// compiles that code on spare cores ahead of its first use. Without it, reading the definitions alone compiles
/// some 1,700 methods on the main thread (generic code over the game's own types, which cannot be compiled ahead
/// of time), about a fifth of a second. A folder that cannot be written only means starts without the record.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        try
        {
            Directory.CreateDirectory(DataPaths.Root);
            ProfileOptimization.SetProfileRoot(DataPaths.Root);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No start-up profile: {ex.Message}");
        }
    }
}
