using System.Runtime.CompilerServices;
using Salvage.Platform;

namespace Salvage.Tests;

internal static class TestEnvironment
{
    // Keep test output readable: log lines are asserted through captures, not read from the console.
    [ModuleInitializer]
    internal static void QuietConsole() => Log.ConsoleEnabled = false;
}
