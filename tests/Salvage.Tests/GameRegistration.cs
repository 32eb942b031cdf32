using System.Runtime.CompilerServices;
using Implementations.Frame;

namespace Salvage.Tests;

internal static class GameRegistration
{
    /// <summary>
    /// Every test reads content with the game's classes, as the executable does at start. The game's own
    /// content checks (its boot scene) are left out: the tests validate small folders of their own, and the
    /// tests of those checks hand them to the validator themselves.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => GameAssembly.RegisterTypes();
}
