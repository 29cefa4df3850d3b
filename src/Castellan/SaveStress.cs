using Castellan.Engine.SaveFiles;

namespace Castellan;

/// <summary>
/// A hidden mode for the save file's kill test: saves a counter (with a large entry beside it, so each write
/// takes a while) in a loop until the process is killed, printing "saved N" after each save has returned.
/// It starts from the counter the folder's file holds, so one folder can be killed many times.
/// </summary>
internal static class SaveStress
{
    public const string Flag = "--save-stress";

    public static int Run(string folder)
    {
        var store = new SaveFileStore(folder);
        var n = store.Load("n", 0);
        Console.Out.WriteLine($"start {n}");
        Console.Out.Flush();
        var filler = new string('x', 64 * 1024);
        while (true)
        {
            n++;
            store.Save("filler", filler + n);
            store.Save("n", n);
            if (store.LastWriteError is { } error)
            {
                Console.Error.WriteLine($"write failed ({error.Problem}): {error.Message}");
                return 1;
            }
            Console.Out.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }
}
