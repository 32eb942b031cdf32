namespace Salvage.Platform;

// Every log line of the navigation module goes through here.
internal static class NavigationLog
{
    public static void Warning(string text) => Log.Warning("Navigation: " + text);
    public static void Exception(Exception e) => Log.Exception(e);
}
