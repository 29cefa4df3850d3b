/*
 * Sorts a failed write into a SaveWriteProblem by exception type and, for an IOException, by its
 * HResult, keeping the exception's message; whatever matches no case becomes Failed.
 */
namespace Castellan.Engine.SaveFiles;

/// <summary>What kind of write failure an exception of the file system stands for.</summary>
public static class SaveWriteErrors
{
    public static SaveWriteError Describe(Exception e)
    {
        const int enospc = 28, erofs = 30, edquot = 122;
        // The unchecked casts are needed because these constants exceed int.MaxValue, while
        // HResult is a signed int.
        const int windowsDiskFull = unchecked((int)0x80070070), windowsHandleDiskFull = unchecked((int)0x80070027);
        var problem = e switch
        {
            UnauthorizedAccessException => SaveWriteProblem.NoPermission,
            IOException { HResult: enospc or edquot or windowsDiskFull or windowsHandleDiskFull } => SaveWriteProblem.DiskFull,
            IOException { HResult: erofs } => SaveWriteProblem.ReadOnly,
            _ => SaveWriteProblem.Failed,
        };
        return new SaveWriteError(problem, e.Message);
    }
}
