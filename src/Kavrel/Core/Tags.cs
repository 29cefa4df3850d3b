namespace Kavrel;

/// <summary>Rich-text colour tags used by the framework's log messages.</summary>
internal static class Tags
{
    public static string Aqua(string text) => "<color=aqua>" + text + "</color>";
    public static string Red(string text) => "<color=red>" + text + "</color>";
    public const string AquaOpen = "<color=aqua>";
}
