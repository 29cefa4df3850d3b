/*
 * Hands each framework message with its level to the Logged subscribers, or writes it to standard
 * error when there are none.
 */
namespace Kavrel;

// Stand-in until the engine's Log is available; same call shape.
internal static class Log
{
    internal static event Action<string, string>? Logged;

    public static void Info(string message) => Write("Info", message);
    public static void Warning(string message) => Write("Warning", message);
    public static void Error(string message) => Write("Error", message);
    /// <summary>
    /// ToString keeps the stack trace and inner exceptions, which Message alone would drop.
    /// </summary>
    public static void Exception(Exception e) => Write("Exception", e.ToString());

    private static void Write(string level, string message)
    {
        if (Logged != null) Logged(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
