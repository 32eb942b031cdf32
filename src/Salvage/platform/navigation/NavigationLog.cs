namespace Salvage.Platform;

// Every log line of the navigation module goes through here.
internal static class NavigationLog
{
    public static void Warning(string text) => Console.Error.WriteLine("[navigation] " + text);
    public static void Exception(Exception e) => Console.Error.WriteLine("[navigation] " + e);
}
