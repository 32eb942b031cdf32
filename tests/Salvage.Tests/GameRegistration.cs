using System.Runtime.CompilerServices;
using Implementations.Frame;

namespace Salvage.Tests;

internal static class GameRegistration
{
    /// <summary>Every test reads content with the game's classes, as the executable does at start.</summary>
    [ModuleInitializer]
    internal static void Register() => GameAssembly.Register();
}
