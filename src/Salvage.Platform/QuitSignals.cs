using System.Runtime.InteropServices;

namespace Salvage.Platform;

/// <summary>
/// SIGTERM, SIGHUP and SIGINT (a logout, a closed terminal, Ctrl+C) while the game runs: the first one
/// only asks the frame loop to quit, so the run ends on the main thread with the normal shutdown that
/// writes pending saves; nothing is written from the signal's thread. A second signal is let through
/// and ends the process at once, for a game that no longer reaches the end of its frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT };

    private readonly Engine _engine;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private string _received;

    private QuitSignals(Engine engine) => _engine = engine;

    /// <summary>The first signal received ("SIGTERM"), or null.</summary>
    public string Received => Volatile.Read(ref _received);

    public static QuitSignals Listen(Engine engine)
    {
        var signals = new QuitSignals(engine);
        foreach (var signal in Handled)
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.SignalHandler)); }
            catch (PlatformNotSupportedException) { /* the platform has no such signal */ }
        }
        return signals;
    }

    private void SignalHandler(PosixSignalContext context)
    {
        var name = context.Signal.ToString();
        if (Interlocked.CompareExchange(ref _received, name, null) != null) return;
        context.Cancel = true;
        _engine.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
