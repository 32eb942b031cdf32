namespace Salvage.Platform.Container;

/// <summary>The one place where the container reports errors it does not let through, so the target
/// can be switched to the engine log in one edit.</summary>
internal static class ContainerLog
{
    /// <summary>Receives every reported exception; tests replace it to capture what was reported.</summary>
    internal static Action<Exception> Sink = WriteToConsole;

    internal static void Exception(Exception exception) => Sink(exception);

    private static void WriteToConsole(Exception exception) => Console.Error.WriteLine(exception);
}
