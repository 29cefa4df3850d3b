/*
 * Checks that a reported fatal problem blocks saving, deleting and settings changes until a new
 * host starts. Values written before the report are compared with what is on disk after it.
 */
using Castellan.Engine.SaveFiles;

namespace Castellan.Engine.Tests.Core;

public class FatalProblemTests
{
    [Fact]
    public void A_problem_stops_every_write_of_the_players_files_until_the_engine_restarts()
    {
        using (var host = new HeadlessHost())
        {
            host.ExpectError("The game cannot go on");
            SaveFile.Save("n", 1);
            StoredSettings.SetInt("s", 1);
            var reported = new List<FatalProblem>();
            FatalProblems.Reported += reported.Add;
            try
            {
                FatalProblems.Report("内容文件已损坏", "defs/a.json: line 3");
                // The same problem reported again must raise no second event and add no second
                // entry.
                FatalProblems.Report("内容文件已损坏", "defs/a.json: line 3");
            }
            finally
            {
                FatalProblems.Reported -= reported.Add;
            }
            Assert.Single(reported);
            Assert.Single(FatalProblems.All);

            SaveFile.Save("n", 2);
            SaveFile.DeleteFile();
            StoredSettings.SetInt("s", 2);
            // A new store reads the file itself, so the 1 proves that neither the save of 2 nor
            // the deletion reached the disk.
            var store = new SaveFileStore(host.DataFolder);
            Assert.Equal(1, store.Load<int>("n"));
            Assert.Contains("\"s\": 1", File.ReadAllText(Path.Combine(host.DataFolder, StoredSettings.FileName)));
        }
        using (new HeadlessHost())
        {
            Assert.False(FatalProblems.Any);
            SaveFile.Save("n", 3);
            Assert.Equal(3, new SaveFileStore(DataPaths.Root).Load<int>("n"));
        }
    }
}
