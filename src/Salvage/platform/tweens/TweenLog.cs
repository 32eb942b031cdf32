namespace Salvage.Platform;

// Every log line of the tween module goes through here, so the sink is switched in one place.
internal static class TweenLog
{
    public static void Warning(string message) => Console.Error.WriteLine("[tweens] warning: " + message);

    public static void Exception(Exception exception) => Console.Error.WriteLine("[tweens] " + exception);
}
