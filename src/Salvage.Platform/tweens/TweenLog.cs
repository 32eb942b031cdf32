namespace Salvage.Platform;

// Every log line of the tween module goes through here, so the wording stays in one place.
internal static class TweenLog
{
    public static void Warning(string message) => Log.Warning("Tweens: " + message);

    public static void Exception(Exception exception) => Log.Exception(exception);
}
